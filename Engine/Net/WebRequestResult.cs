namespace Engine.Net;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the host could not be reached, the connection dropped, the time-out struck, the body was too large or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError = 3,

    /// <summary>The body arrived but is not what was asked for (no image, no content package).</summary>
    DataProcessingError = 4,
}
