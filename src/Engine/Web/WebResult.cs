namespace Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress,
    Success,

    /// <summary>No answer: the host, file or package entry could not be reached or read, or the request was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP status outside 200 to 299.</summary>
    ProtocolError,

    /// <summary>The body arrived but could not be made into what was asked for (a picture, a bundle).</summary>
    DataProcessingError,
}
