namespace Services.Update;

/// <summary>What a fault switch of the update server does to the requests it matches.</summary>
public enum UpdateFaultKind
{
    /// <summary>Answer 503 with a short text instead of the file.</summary>
    Fail,

    /// <summary>Answer 200 with an HTML error page instead of the file, as a misconfigured CDN does.</summary>
    HtmlPage,

    /// <summary>Answer with bytes of the file's length that are not its bytes.</summary>
    WrongBytes,

    /// <summary>Answer nothing until the client gives up or the server stops.</summary>
    Stall,

    /// <summary>Send the headers and half the body, then drop the connection.</summary>
    DropMidBody,

    /// <summary>Wait <see cref="UpdateFault.Amount"/> milliseconds before answering.</summary>
    Slow,

    /// <summary>Send the body at no more than <see cref="UpdateFault.Amount"/> kilobytes a second.</summary>
    Throttle,
}
