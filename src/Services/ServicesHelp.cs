/*
 * Builds the text that Program prints for --help. Each command gives one block, which
 * OptionHelp.Format makes from the command's own Usage string and a list of option and meaning
 * pairs. Program prints the same Usage strings after a wrong command, so those stay in step by
 * themselves. The pairs are written by hand: an option that is added, renamed or given another
 * default in a command must be changed here too.
 */
using Engine.Platform;
using Services.Collect;
using Services.Game;
using Services.Update;

namespace Services;

/// <summary>What "Services --help" prints: each command's usage and every option with its meaning.</summary>
public static class ServicesHelp
{
    /// <summary>
    /// Explains the PATH[:N] argument once, in the --fail entry; the later options that take it
    /// rely on the reader having seen it there, so --fail should stay ahead of them. In --slow and
    /// --throttle the number after the colon is a delay or a rate, not a count of requests.
    /// </summary>
    private const string Spoils = "PATH is a file path after the version segment, or * for all; N requests (all without N)";

    /// <summary>
    /// Joined anew on each read. The separator is two newlines, which leaves a blank line between
    /// blocks; the six blocks are the general usage line, the four commands and the closing --help
    /// line.
    /// </summary>
    public static string Text => string.Join(Environment.NewLine + Environment.NewLine,
    [
        "usage: Services <command> [options]   (every service listens on 127.0.0.1 until Ctrl+C or SIGTERM)",
        OptionHelp.Format("  " + CollectCommand.Usage,
        [
            ("--port N", "the port to listen on (default: reportServicePort of the build settings; 0 picks a free one)"),
            ("--db FILE", "the SQLite file the reports are stored in (required)"),
            ("--resolve NAME=ADDRESS", "answer the DNS fallback's lookups of NAME with ADDRESS (several separated by ;)"),
        ]),
        OptionHelp.Format("  " + UpdateCommand.Usage,
        [
            ("--root DIR", "the Packer update root to serve (required)"),
            ("--port N", "the port to listen on (default 0: a free one; the URL template is printed)"),
            ("--fail PATH[:N]", "answer 503 instead of the file; " + Spoils),
            ("--html PATH[:N]", "answer 200 with an HTML error page instead of the file"),
            ("--wrong-bytes PATH[:N]", "answer bytes of the file's length that are not its bytes"),
            ("--stall PATH[:N]", "answer nothing until the client gives up"),
            ("--drop PATH[:N]", "send half the body, then drop the connection"),
            ("--slow PATH:MS", "wait MS milliseconds before answering"),
            ("--throttle PATH:KBPS", "send the body at no more than KBPS kilobytes a second"),
            ("--tamper PATH[:N]", "answer changed bytes whose CRC-32 is still the listed one"),
            ("--pad PATH[:N]", "answer the file followed by extra bytes, without a length"),
            ("--unsigned PATH[:N]", "answer a version's manifest.sig as missing"),
            ("--foreign-signature PATH[:N]", "answer manifest.sig with a signature by another key"),
            ("--older-manifest PATH[:N]", "answer the manifest and signature of the version before"),
            ("--roll-back PATH[:N]", "announce the version before the newest in version.txt"),
            ("--replay-manifests DIR", "answer every manifest and signature from another update root DIR"),
        ]),
        OptionHelp.Format("  " + GameCommand.Usage,
        [
            ("--port N", "the port to listen on (default 0: a free one; the port is printed)"),
            ("--settings FILE", "the build settings with the frame keys (default: build-settings.json beside the program)"),
        ]),
        OptionHelp.Format("  " + AllCommand.Usage,
        [
            ("--root DIR", "the update root to serve (default: content/ packed and signed now)"),
            ("--content DIR", "the content folder to pack for the update server instead of the repository's content/"),
            ("--db FILE", "the report store (default: the desktop program's own report file)"),
        ]),
        "  --help  print this list and exit (with any command)",
    ]);
}
