/*
 * Guards the per-frame cost of the UI: with a scroll list, a grid and a held pointer in place,
 * repeated layout and pointer routing must allocate no managed memory. The scene is first run
 * through ordinary frames, and only then are the two calls measured on their own.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests.UI;

public class FrameCostTests
{
    [Fact]
    public void Layout_and_pointer_routing_allocate_nothing_once_warm()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        var canvas = UiTestKit.Canvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "List");
        for (int i = 0; i < 30; i++)
        {
            var b = UIFactory.CreateButton(scroll.content!.transform, "Row" + i, "Row <color=#FF8800>" + i + "</color>", Color.white, Color.black);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 120;
            b.GetComponentInChildren<Label>()!.gameObject.AddComponent<Outline>();
        }
        var grid = UiTestKit.Box(canvas.transform, "Grid", 0, 0, 1080, 600).gameObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < 12; i++) UIFactory.CreateImage(grid.transform, "Cell", Color.white, UISprites.RoundedRect(20));
        var ui = e.Context.GetSystem<UISystem>();
        var events = EventSystem.current;
        // The pointer is never released, so the measured routing runs with a press in progress.
        e.Context.Input.Press(new Vector2(200, 700));
        e.Steps(5);
        for (int i = 0; i < 20; i++)
        {
            e.Context.Input.Move(new Vector2(200, 700 + i));
            e.Step();
        }
        // This counter covers the current thread alone, and the warm-up frames above keep
        // first-use allocations out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.UpdateLayout(1f / 60f, 1f / 60f);
            events.FrameStart();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
