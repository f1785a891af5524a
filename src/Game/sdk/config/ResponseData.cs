namespace Kovalto;

/// <summary>The backend's one-member answer: the configuration address, or the store build number.</summary>
public sealed class ResponseData
{
    public string message = "";
}
