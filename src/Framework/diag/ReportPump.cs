using Engine.Core;

namespace Framework.Diag;

/// <summary>
/// Pumps both report queues every frame for the life of the process: one
/// dispatch per sender per frame at most. Lives on the launcher's kept-alive object.
/// </summary>
public sealed class ReportPump : Component
{
    /// <summary>One frame's dispatch: the launcher's sender, then the game's.</summary>
    public static void Pump()
    {
        FirstRecordMsg.Update();
        RecordMsg.Update();
    }

    protected override void OnFrame() => Pump();
}
