/*
 * Covers the sorting of conversion values into bins and the boot run from the start scene. The
 * boot tests store any earlier state first, load the scene through StartBoot, then step the engine
 * until the wanted stage is reached. The bin tests call static members and need no engine.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests;

public class BootTests
{
    /// <summary>
    /// A value gets the first bin whose bound is not below it: 0.0095 lies between bound 8 (0.009)
    /// and bound 9 (0.01), so it gets 9. Values above the last bound, 0.55, stay in bin 63.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.0005, 0)]
    [InlineData(0.001, 0)]
    [InlineData(0.009, 8)]
    [InlineData(0.0095, 9)]
    [InlineData(0.01, 9)]
    [InlineData(0.105, 19)]
    [InlineData(0.55, 63)]
    [InlineData(2.0, 63)]
    public void Conversion_value_bins(double ltv, int bin) => Assert.Equal(bin, Boot.GetConversionBin(ltv));

    [Fact]
    public void Bins_are_64_ascending_bounds()
    {
        Assert.Equal(64, Boot.LTV_BIN.Length);
        Assert.Equal(0.001f, Boot.LTV_BIN[0]);
        Assert.Equal(0.009f, Boot.LTV_BIN[8], 6);
        Assert.Equal(0.01f, Boot.LTV_BIN[9], 6);
        Assert.Equal(0.55f, Boot.LTV_BIN[63], 6);
    }

    private static BootExt StartBoot(GameFixture f)
    {
        // The scene must be registered before it is loaded by name. The cast relies on the load
        // having set Boot.Instance to a BootExt.
        SceneManager.RegisterScene(GameContent.StartScene, BootScene.Build);
        SceneManager.LoadScene(GameContent.StartScene);
        return (BootExt)Boot.Instance!;
    }

    [Fact]
    public void Offline_first_boot_holds_the_splash_three_seconds_and_records_the_install()
    {
        using var f = new GameFixture();
        var boot = StartBoot(f);
        f.Engine.RunUntilRealTimeIo(() => boot.IsBootLoaded, maxSeconds: 10);
        // The boot's own work takes a few frames; the splash floor makes up the rest of the 3 s.
        Assert.InRange(boot.BootSeconds, 3.0, 3.2);
        Assert.True(boot.NewInstall);
        // The fallback "0" makes a missing install time fail the comparison.
        Assert.True(long.Parse(OfflineData.GetString(SaveString.INSTALL_TIME, "0"), System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal(GameInfo.Load().buildNumber, OfflineData.GetString(SaveString.BUILD_NUMBER, ""));
        var names = TrackingManager.Instance.PendingEvents.Select(e => e.eventName).ToList();
        foreach (var name in new[] { "open", "loading_start", "first_open", "loading_end" }) Assert.Contains(name, names);
        // Only the order of these two events is fixed; the others just have to be queued.
        Assert.True(names.IndexOf("loading_start") < names.IndexOf("loading_end"));
        Assert.NotNull(GameApplication.Instance.LevelList);
    }

    [Fact]
    public void A_second_boot_is_not_a_new_install_and_sends_no_first_open()
    {
        using var f = new GameFixture();
        // Written before the boot starts, because the boot decides from the stored time whether
        // this is a new install.
        OfflineData.SetString(SaveString.INSTALL_TIME, "1700000000000");
        OfflineData.SetString(SaveString.KVUID, "known-player");
        var boot = StartBoot(f);
        f.Engine.RunUntilRealTimeIo(() => boot.IsBootLoaded, maxSeconds: 10);
        Assert.False(boot.NewInstall);
        Assert.Equal(1700000000000L, boot.InstallTime);
        Assert.DoesNotContain(TrackingManager.Instance.PendingEvents, e => e.eventName == "first_open");
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("yesterday")]
    public void An_unreadable_install_time_counts_as_a_new_install(string stored)
    {
        using var f = new GameFixture();
        OfflineData.SetString(SaveString.INSTALL_TIME, stored);
        var boot = StartBoot(f);
        // Two frames are enough, since the install check does not wait for the splash to end.
        f.Engine.Steps(2);
        Assert.True(boot.NewInstall);
    }
}
