using System.Globalization;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>The store page of this game.</summary>
public static class StoreLink
{
    public const string STORE_LINK = "market://details?id={0}";

    public static string ForThisGame() => string.Format(CultureInfo.InvariantCulture, STORE_LINK, Application.identifier);

    /// <summary>Opens the page (the desktop logs the link and hands it to the system's opener when there is one).</summary>
    public static void Open() => Application.OpenURL(ForThisGame());
}
