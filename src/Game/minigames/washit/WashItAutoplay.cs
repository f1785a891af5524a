using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace WashIt;

/// <summary>
/// Holds a finger down and steers the hose's cursor over the fruit, always towards the nearest spot of the skin
/// that faces the camera and whose coverage cell is still dirty (read back from the fruit's paint grid), so the
/// coverage climbs until the wash is done. The finger is lifted and put back in the middle when it nears an edge.
/// </summary>
public sealed class WashItAutoplay : IAutoplayStrategy
{
    private const float MaxFingerStep = 16f;
    private const int GiveUpFrames = 20;
    private const int SpotsPerCell = 4;

    private readonly List<Sample> samples = new();
    /// <summary>Per coverage cell, the frame until which the cell is left alone after it would not take paint.</summary>
    private int[] skipCell = [];
    private PaintCanvas? canvas;
    private int target = -1;
    private int targetFrames;
    private int frame;
    private int cells = 10;

    public bool CanPlay(BaseGame level) => level is WashIt;

    public void Reset()
    {
        samples.Clear();
        canvas = null;
        target = -1;
        frame = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var wash = (WashIt)level;
        frame++;
        if (wash.HasEnd() || !wash.IsStarted || wash.CurrentState != WashIt.State.RUN || wash.WashCamera == null || wash.FruitToClean == null)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        if (canvas == null && !Measure(wash.FruitToClean)) return;
        if (!driver.IsPressed)
        {
            driver.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            return;
        }

        var cursor = wash.ScreenPos;
        var goal = Aim(wash, cursor);
        var step = (goal - cursor) / WashIt.MoveStrength;
        if (step.Length() > MaxFingerStep) step = Vector2.Normalize(step) * MaxFingerStep;
        var finger = driver.Position + step;
        if (finger.X < 24f || finger.X > Screen.width - 24f || finger.Y < 24f || finger.Y > Screen.height * 0.86f)
        {
            // Out of room for the finger: lift it and put it down again in the middle next frame.
            driver.Release();
            return;
        }
        driver.MoveTo(finger);
    }

    /// <summary>Where the cursor should go now: the chosen dirty spot, or (while none shows) the fruit's middle.</summary>
    private Vector2 Aim(WashIt wash, Vector2 cursor)
    {
        var cam = wash.WashCamera!;
        var hose = wash.hose != null ? wash.hose.transform.position : cam.transform.position;
        var fruit = wash.FruitToClean!.transform;
        if (target >= 0)
        {
            targetFrames++;
            var s = samples[target];
            if (canvas!.IsCellMarked(s.I, s.J) || targetFrames > GiveUpFrames || !Visible(cam, hose, fruit, s, out _))
            {
                if (targetFrames > GiveUpFrames) skipCell[s.J * cells + s.I] = frame + 300;
                target = -1;
            }
        }
        if (target < 0)
        {
            float best = float.MaxValue;
            for (int k = 0; k < samples.Count; k++)
            {
                var s = samples[k];
                if (skipCell[s.J * cells + s.I] > frame || canvas!.IsCellMarked(s.I, s.J)) continue;
                if (!Visible(cam, hose, fruit, s, out var at)) continue;
                float d = Vector2.DistanceSquared(at, cursor);
                if (d < best)
                {
                    best = d;
                    target = k;
                }
            }
            targetFrames = 0;
        }
        if (target >= 0 && Visible(cam, hose, fruit, samples[target], out var goal)) return goal;
        var mid = cam.WorldToScreenPoint(fruit.position + Vector3.UnitY * 1.2f);
        return new Vector2(mid.X, mid.Y);
    }

    /// <summary>Whether a skin spot faces both the camera and the hose and projects inside the cursor's band, and where.</summary>
    private static bool Visible(Camera cam, Vector3 hose, Transform fruit, Sample s, out Vector2 screen)
    {
        var world = fruit.TransformPoint(s.Position);
        var normal = Vector3.Normalize(fruit.TransformDirection(s.Normal));
        var toCam = Vector3.Normalize(cam.transform.position - world);
        var toHose = Vector3.Normalize(hose - world);
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        if (Vector3.Dot(normal, toCam) < 0.5f || Vector3.Dot(normal, toHose) < 0.45f || p.Z <= 0f) return false;
        float w = Screen.width, h = Screen.height;
        return screen.X > 0.04f * w && screen.X < 0.96f * w && screen.Y > 0.22f * h && screen.Y < 0.88f * h;
    }

    /// <summary>One spot per triangle of the fruit's mesh: its centre, its normal and its coverage cell.</summary>
    private bool Measure(GameObject fruit)
    {
        canvas = fruit.GetComponentInChildren<PaintCanvas>(true);
        var mesh = canvas?.mesh ?? fruit.GetComponent<MeshCollider>()?.sharedMesh;
        if (canvas == null || mesh == null)
        {
            canvas = null;
            return false;
        }
        int n = Math.Max(1, canvas.coverageGridSize);
        cells = n;
        skipCell = new int[n * n];
        var v = mesh.Vertices;
        var nor = mesh.Normals;
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        var perCell = new int[n * n];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var centreUv = (uv[a] + uv[b] + uv[c]) / 3f;
            var normal = nor.Length == v.Length ? nor[a] + nor[b] + nor[c] : Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (normal.LengthSquared() < 1e-12f) continue;
            int ci = Math.Clamp((int)(centreUv.X * n), 0, n - 1), cj = Math.Clamp((int)(centreUv.Y * n), 0, n - 1);
            // A few spots per cell are enough to aim at it, and keep the search short.
            if (++perCell[cj * n + ci] > SpotsPerCell) continue;
            samples.Add(new Sample((v[a] + v[b] + v[c]) / 3f, Vector3.Normalize(normal), ci, cj));
        }
        return true;
    }

    private readonly record struct Sample(Vector3 Position, Vector3 Normal, int I, int J);
}
