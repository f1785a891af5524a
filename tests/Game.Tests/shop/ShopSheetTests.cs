using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>The cream block that stands in for the open sheet in the showcase goes with the sheet.</summary>
public class ShopSheetTests
{
    private static bool OccluderShown()
        => EngineObject.FindObjectsOfType<MeshRenderer>().Any(r => r.name == "Sheet Occluder" && r.gameObject.activeInHierarchy);

    [Fact]
    public void Collapsing_the_panel_takes_the_sheet_block_out_of_the_showcase()
    {
        using var f = new ShopFixture();
        var view = f.Open(ShopView.Location.GAME);
        view.OpenPanel();
        f.Step(60);
        Assert.True(OccluderShown());
        view.ClosePanel();
        f.Step(60);
        Assert.False(OccluderShown());
        view.OpenPanel();
        f.Step(60);
        Assert.True(OccluderShown());
    }
}
