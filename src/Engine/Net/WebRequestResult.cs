namespace Kitchenette.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>An answer arrived with a status below 400 and its body was handled.</summary>
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, or the time-out ran out.</summary>
    ConnectionError,
    /// <summary>An answer arrived with a status of 400 or more; its body is still in the download handler.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be handled (a file could not be written, an image not decoded).</summary>
    DataProcessingError,
}
