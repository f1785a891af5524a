/*
 * Holds two mutable strings, neither null initially; platform stays "android" unless assigned.
 */
namespace Kovalto;

/// <summary>Body of "rc/build".</summary>
public sealed class VersionData
{
    public string bundleId = "";
    public string platform = "android";
}
