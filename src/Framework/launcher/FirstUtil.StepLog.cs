using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Framework.Diag;

namespace UpdateWork;

public static partial class FirstUtil
{
    /// <summary>Appends a milestone line: <paramref name="log"/>, "===", seconds since start.</summary>
    public static void AddStepLog(string log) => stepLogList.Add(log + "===" + SecondsSinceStart());

    /// <summary>
    /// Sends every collected step line (and a last line with the time now) to
    /// the console, as a launcher report and to the crash-report agent. The list is kept.
    /// </summary>
    public static void SendStepLogList()
    {
        var text = new StringBuilder();
        foreach (var line in stepLogList) text.Append(line).Append('\n');
        text.Append("===").Append(SecondsSinceStart()).Append('\n');
        var report = text.ToString();
        EngineConsole.Log(report);
        ReportSeam.SendLauncherReport(MsgType.EnterGameLog, report);
        ReportSeam.SendHandledException("EnterGameLog", report, report);
    }

    private static string SecondsSinceStart() => Time.RealtimeSinceStartup.ToString("G7", CultureInfo.InvariantCulture);
}
