using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Frosting;

/// <summary>
/// Pipes a serpentine over the cake like a player: it finds where the cake is by looking down on each row,
/// then drags the bag along row after row, changing the cream colour twice on the way, and presses done once
/// the whole cake is piped.
/// </summary>
public sealed class FrostingAutoplay : IAutoplayStrategy
{
    private const float RowSpacing = 0.2f;
    private const float Speed = 6.5f;

    private readonly List<Vector2> path = new();
    private int next;
    private int colourSwaps;
    private int settleFrames;

    public bool CanPlay(BaseGame level) => level is Frosting;

    public void Reset()
    {
        path.Clear();
        next = 0;
        colourSwaps = 0;
        settleFrames = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var frost = (Frosting)level;
        if (frost.HasEnd()) return;
        if (path.Count == 0 && !PlanPath(frost)) return;

        bool done = next >= path.Count;
        if (done && frost.DoneBtn != null && frost.DoneBtn.activeInHierarchy)
        {
            if (Settle(driver)) return;
            var rect = frost.DoneBtn.GetComponent<RectTransform>();
            if (rect != null) driver.Tap(AutoplayDriver.ScreenCenter(rect));
            return;
        }
        if (done)
        {
            // Not enough yet: go over the cake again between the rows piped so far.
            for (int i = 0; i < path.Count; i++) path[i] += new Vector2(0f, RowSpacing / 2f);
            next = 0;
        }

        // A colour change at each third of the way.
        var palette = frost.Palette;
        if (palette != null && palette.Count > 1 && colourSwaps < 2 && next >= path.Count * (colourSwaps + 1) / 3)
        {
            if (Settle(driver)) return;
            colourSwaps++;
            int index = colourSwaps % palette.Count;
            if (index < palette.ColorBtn.Length) driver.Tap(AutoplayDriver.ScreenCenter(palette.ColorBtn[index].rectTransform));
            return;
        }

        if (!driver.IsPressed)
        {
            driver.Press(PressPoint(frost.BagPosition, frost.Area, frost.InputStrength));
            return;
        }
        var bag = frost.BagPosition;
        var target = path[next];
        var to = target - bag;
        float dist = to.Length();
        float step = Speed * MathF.Max(Time.deltaTime, 1f / 120f);
        if (dist <= step) next++;
        var move = dist <= step ? to : to / dist * step;
        float pixelsPerUnit = Screen.width / (frost.InputStrength * frost.Area.width);
        var finger = driver.Position + move * pixelsPerUnit;
        finger = new Vector2(Math.Clamp(finger.X, 2f, Screen.width - 2f), Math.Clamp(finger.Y, 2f, Screen.height * 0.88f));
        driver.MoveTo(finger);
    }

    /// <summary>
    /// Where to put the finger down so that the whole area is in reach: the finger's offset from the middle of
    /// the screen matches the bag's offset from the middle of the area.
    /// </summary>
    internal static Vector2 PressPoint(Vector2 bag, Rect area, float inputStrength)
    {
        float pixelsPerUnit = Screen.width / (inputStrength * area.width);
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.42f);
        return centre + (bag - area.center) * pixelsPerUnit;
    }

    /// <summary>Lets go and waits a few frames; true while still waiting.</summary>
    private bool Settle(AutoplayDriver driver)
    {
        if (driver.IsPressed)
        {
            driver.Release();
            settleFrames = 10;
            return true;
        }
        return settleFrames-- > 0;
    }

    /// <summary>Rows across the cake from the far side to the near one, each from one edge of the cake to the other.</summary>
    private bool PlanPath(Frosting frost)
    {
        path.Clear();
        int mask = LayerMask.GetMask(FrostingContent.SurfaceLayerName);
        var area = frost.Area;
        bool leftToRight = true;
        for (float z = area.yMax - 0.3f; z > area.yMin + 0.3f; z -= RowSpacing)
        {
            float first = float.NaN, last = float.NaN;
            for (float x = area.xMin + 0.2f; x < area.xMax - 0.2f; x += 0.05f)
            {
                if (!Physics.Raycast(new Vector3(x, 5f, z), new Vector3(0f, -1f, 0f), 10f, mask)) continue;
                if (float.IsNaN(first)) first = x;
                last = x;
            }
            if (float.IsNaN(first)) continue;
            first += 0.12f;
            last -= 0.12f;
            // A row narrower than the cream (the tip of a heart) still gets a dab in its middle.
            if (last <= first) first = last = (first + last) / 2f;
            path.Add(new Vector2(leftToRight ? first : last, z));
            path.Add(new Vector2(leftToRight ? last : first, z));
            leftToRight = !leftToRight;
        }
        next = 0;
        return path.Count > 0;
    }
}
