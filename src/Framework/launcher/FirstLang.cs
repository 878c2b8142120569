using Framework.Platform;

namespace UpdateWork;

/// <summary>
/// The launcher's own texts (progress lines, failure tips, captions, version
/// labels), named by id. The program holds no wording: every text starts empty
/// and is filled from the launch message file of the package or the data
/// directory (<see cref="UpdateWork.InitLang"/>), one file per language.
/// </summary>
[ScriptVisible]
public static class FirstLang
{
    /// <summary>Fetching the server version failed (also + "::version.txt" when the text is not a version).</summary>
    public static string FIRST_MSG_4 = "";

    /// <summary>Fetching the server file list or base file list failed.</summary>
    public static string FIRST_MSG_8 = "";

    /// <summary>The platform SDK's own update stopped this one.</summary>
    public static string FIRST_MSG_10 = "";

    /// <summary>Downloading a file failed; followed by its key.</summary>
    public static string FIRST_MSG_12 = "";

    /// <summary>A downloaded file failed its CRC check; followed by its key (or "filelist.txt").</summary>
    public static string FIRST_MSG_13 = "";

    /// <summary>The platform SDK failed to initialise.</summary>
    public static string FIRST_MSG_14 = "";

    /// <summary>Clear box title; third line of the size prompt.</summary>
    public static string FIRST_MSG_15 = "";

    /// <summary>Cancel button.</summary>
    public static string FIRST_MSG_17 = "";

    /// <summary>Confirm button of the clear box.</summary>
    public static string FIRST_MSG_18 = "";

    /// <summary>A newer application package must be installed.</summary>
    public static string FIRST_MSG_19 = "";

    /// <summary>Writing a downloaded file failed; followed by its key.</summary>
    public static string FIRST_MSG_20 = "";

    /// <summary>Download progress; followed by "{0}MB/{1}MB".</summary>
    public static string FIRST_MSG_21 = "";

    /// <summary>Package version label.</summary>
    public static string FIRST_MSG_22 = "";

    /// <summary>Resource version label.</summary>
    public static string FIRST_MSG_23 = "";

    /// <summary>Download size; followed by "{0}MB".</summary>
    public static string FIRST_MSG_24 = "";

    /// <summary>Question of the clear box.</summary>
    public static string FIRST_MSG_25 = "";

    /// <summary>Update view title.</summary>
    public static string FIRST_MSG_26 = "";

    /// <summary>Update view button; confirm of the size prompt.</summary>
    public static string FIRST_MSG_27 = "";

    /// <summary>Update view version heading.</summary>
    public static string FIRST_MSG_28 = "";

    /// <summary>Update view explanation.</summary>
    public static string FIRST_MSG_29 = "";

    /// <summary>First text of the information line.</summary>
    public static string FIRST_MSG_30 = "";

    /// <summary>Second loading line.</summary>
    public static string FIRST_MSG_31 = "";

    /// <summary>Clear button (the clear text in the "jp" region).</summary>
    public static string FIRST_MSG_32 = "";

    /// <summary>First line of the size prompt.</summary>
    public static string FIRST_MSG_33 = "";

    /// <summary>Second line of the size prompt.</summary>
    public static string FIRST_MSG_34 = "";

    /// <summary>The game's start script failed to load or run (+ the first line of its error).</summary>
    public static string FIRST_MSG_35 = "";
}
