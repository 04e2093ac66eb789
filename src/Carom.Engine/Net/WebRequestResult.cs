namespace Carom.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet.</summary>
    InProgress = 0,

    /// <summary>The server answered with a success status and the whole body arrived.</summary>
    Success = 1,

    /// <summary>No answer: the server could not be reached, the connection broke, the time-out passed or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status (400 and above).</summary>
    ProtocolError = 3,

    /// <summary>The download handler refused or could not store the data.</summary>
    DataProcessingError = 4,
}
