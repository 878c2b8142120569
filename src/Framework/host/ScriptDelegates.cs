namespace Framework.Host;

// The shapes of the script host's callback slots; each slot holds a script
// function bound at creation, or nothing.

public delegate void UpdateD(float time, float realtimeSinceStartup, float deltaTime);

public delegate void LuaAlertD(int type);

public delegate void ListenerTocD(byte[] bytes, byte socketType);

public delegate void SendClientCmdD(string cmd, string param1, string param2, string param3, int type);

public delegate void AndroidCallBackD(string param);

public delegate void IosCallBackD(string param);

public delegate void ApplicationPauseCallBackD(bool isPause);
