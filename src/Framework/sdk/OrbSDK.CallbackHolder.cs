using Engine.Core;

namespace OrbSDK;

public partial class OrbSDK
{
    /// <summary>
    /// Receives the native side's callback messages: the engine calls
    /// <see cref="OnCallbackOrb"/> on the main thread (messages from other
    /// threads are posted to it first).
    /// </summary>
    public sealed class OrbCallbackHolder : Component
    {
        public static OrbCallbackHolder? Instance;

        /// <summary>Hands one callback message to the invoker; never throws into message delivery.</summary>
        public void OnCallbackOrb(string message) => OrbSDKApi<OrbSDKClient>.onCallbackDefault(message);

        protected override void OnDestroyed()
        {
            if (Instance == this) Instance = null;
        }
    }
}
