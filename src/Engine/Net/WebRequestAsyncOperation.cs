namespace Kitchenette.Engine;

/// <summary>A sent web request as an operation a routine can yield; it is done on the frame the request's results arrive.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    internal void Finish() => Complete();
}
