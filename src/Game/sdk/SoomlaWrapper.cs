namespace Kovalto;

/// <summary>An ad-quality SDK of another platform; its calls do nothing here.</summary>
public static class SoomlaWrapper
{
    public static void Initialize(string AppKey) { }

    public static void AddExtraUserID(string kvuid) { }

    public static void ChangeUserID(string kvuid) { }
}
