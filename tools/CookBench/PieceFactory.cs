/*
 * Builds the crowded cutting board that the frame benchmark measures. FillBoard lets the autoplay
 * strategy finish the selection phase, then moves the knife straight onto large pieces and slices
 * them until the board holds the wanted number. When nothing is large enough to cut, AddFruit
 * drops a fresh fruit into the same CutPieces list. The caller's frame callback advances the
 * engine, so the level must already have begun.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using TheCook;
using CookLevel = TheCook.TheCook;

namespace Kitchenette.Tools.CookBench;

/// <summary>Fills the board with sliced pieces for the benchmark: the player picks the whole drawer, then the knife chops.</summary>
internal static class PieceFactory
{
    public static void FillBoard(CookLevel cook, int pieces, Action<float> frame)
    {
        cook.SelectMin = 8;
        var strategy = new TheCookAutoplay();
        var driver = new AutoplayDriver(EngineContext.Current.Input);
        // At most 1200 frames, or 20 simulated seconds; the loop ends as soon as the level leaves
        // Select.
        for (int i = 0; i < 60 * 20 && cook.CurState == State.Select; i++)
        {
            strategy.Tick(cook, driver);
            driver.StepScript();
            frame(1f / 60f);
        }
        // Keep the cut phase going however many slices it takes.
        cook.TotalFruitSelect = 1000;
        for (int i = 0; i < 90; i++) frame(1f / 60f);
        var knife = cook.Knife!;
        var root = knife.RootTrans!;
        int attempts = 0, extra = 0;
        // The attempt limit ends the loop even if the requested count can't be reached, so callers
        // should read CutPieces.Count for the real number.
        while (cook.CutPieces.Count < pieces && attempts < 20000)
        {
            attempts++;
            Rigidbody? target = null;
            float best = 0f;
            foreach (var rb in cook.CutPieces)
            {
                var p = rb.GetComponent<FruitPiece>();
                if (p == null || !rb.gameObject.activeInHierarchy) continue;
                // The random bonus varies the choice among large pieces: size 4 with a bonus of
                // 1.5 scores 5.5 and beats size 5 with 0.2.
                float s = p.TotalSize + Rng.Value * 2f;
                if (p.TotalSize > 3.6f && s > best)
                {
                    best = s;
                    target = rb;
                }
            }
            if (target == null || attempts % 400 == 0)
            {
                AddFruit(cook, extra++);
                for (int i = 0; i < 30; i++) frame(1f / 60f);
                continue;
            }
            // The knife root is placed in its parent's space, so the world position is converted
            // first; its own height is kept.
            var at = root.parent!.InverseTransformPoint(target.position);
            root.localPosition = new Vector3(at.X, root.localPosition.Y, at.Z);
            root.localRotation = Quat.Euler(0f, Rng.Range(0f, 180f), 0f);
            // The blade's edge at the board, as at the bottom of a chop.
            var chopper = root.Find("Chopper");
            if (chopper != null) chopper.localPosition = Vector3.Zero;
            knife.Slice();
            frame(1f / 60f);
            frame(1f / 60f);
        }
    }

    private static void AddFruit(CookLevel cook, int n)
    {
        var kinds = new[] { FoodID.Apple, FoodID.Orange, FoodID.Pear, FoodID.Kiwi, FoodID.Tomato };
        // The counter cycles through the five kinds, so n = 0 and n = 5 both give an apple.
        var template = Resources.Load<GameObject>("TheCook/Food/" + kinds[n % kinds.Length]);
        if (template == null || cook.CuttingBoard?.RootFoodPiece == null) return;
        var area = cook.CutArea;
        var go = EngineObject.Instantiate(template, cook.CuttingBoard.RootFoodPiece);
        go.transform.localPosition = new Vector3(Rng.Range(area.xMin + 3f, area.xMax - 3f), 6f, Rng.Range(area.yMin + 2f, area.yMax - 2f));
        var fruit = go.GetComponent<Fruit>()!;
        fruit.IsSelected = true;
        fruit.ActivePhysic();
        cook.CutPieces.Add(fruit.Rigid!);
    }
}
