using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// A burst of flat pieces drawn by the interface itself (confetti over a result screen, the pop of a gift):
/// interface images under this object, simulated on the frame time in its own rectangle's units, so they
/// draw above the views of the canvas they live in. Pieces are made on the first <see cref="Play"/> and reused.
/// </summary>
public sealed class UIParticleBurst : Behaviour
{
    public enum EmitShape
    {
        /// <summary>From the centre of the rectangle, outwards in every direction.</summary>
        Point = 0,
        /// <summary>From two cannons at the bottom corners, up and inwards.</summary>
        BottomCorners = 1,
        /// <summary>From a line just above the top edge, falling.</summary>
        TopEdge = 2,
    }

    public EmitShape shape = EmitShape.Point;
    public int count = 60;
    public Sprite?[] sprites = [];
    public Color[] colors = [Color.white];
    public Vector2 speed = new(900f, 1600f);
    /// <summary>Half-angle of the cannons' spread, in degrees.</summary>
    public float spread = 22f;
    public float gravity = 2200f;
    /// <summary>Fraction of the speed lost per second to the air.</summary>
    public float drag = 1.6f;
    public Vector2 lifetime = new(1.6f, 2.4f);
    public Vector2 size = new(22f, 38f);
    /// <summary>Height over width of the pieces of each sprite (paper strips are taller than wide); 1 when missing.</summary>
    public float[] aspects = [];
    public Vector2 spin = new(-540f, 540f);
    /// <summary>How fast pieces flip over (paper turning in the air), turns per second; 0 for none.</summary>
    public float flutter = 2.2f;
    /// <summary>Side-to-side drift of falling pieces, in units.</summary>
    public float sway = 40f;
    public bool useUnscaledTime = true;

    private const float MaxStep = 1f / 60f;

    [NotCloned] private Piece[] pieces = [];
    [NotCloned] private int alive;

    private struct Piece
    {
        public RectTransform rt;
        public Image image;
        public Vector2 position, velocity;
        public float rotation, spinSpeed, age, life, phase, baseSize;
        public Color color;
    }

    public bool isPlaying => alive > 0;
    public int AliveCount => alive;

    /// <summary>Positions of the live pieces in this rectangle's units, its centre at the origin.</summary>
    public IEnumerable<Vector2> Positions()
    {
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].life > 0f) yield return pieces[i].position;
    }

    public void Play()
    {
        EnsurePieces();
        var rect = GetComponent<RectTransform>()?.rect ?? new Rect(-50, -50, 100, 100);
        float halfW = rect.width / 2f, halfH = rect.height / 2f;
        alive = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            float v = Rng.Range(speed.X, speed.Y);
            switch (shape)
            {
                case EmitShape.BottomCorners:
                {
                    bool left = i % 2 == 0;
                    p.position = new Vector2(left ? -halfW : halfW, -halfH);
                    float angle = (left ? 76f : 104f) + Rng.Range(-spread, spread);
                    p.velocity = Dir(angle) * v;
                    break;
                }
                case EmitShape.TopEdge:
                    p.position = new Vector2(Rng.Range(-halfW, halfW), halfH + Rng.Range(20f, 400f));
                    p.velocity = new Vector2(Rng.Range(-60f, 60f), -Rng.Range(speed.X, speed.Y) * 0.25f);
                    break;
                default:
                    p.position = Rng.InsideUnitCircle * 20f;
                    p.velocity = Dir(Rng.Range(0f, 360f)) * v;
                    break;
            }
            p.rotation = Rng.Range(0f, 360f);
            p.spinSpeed = Rng.Range(spin.X, spin.Y);
            p.age = 0f;
            p.life = Rng.Range(lifetime.X, lifetime.Y);
            p.phase = Rng.Range(0f, MathF.Tau);
            p.baseSize = Rng.Range(size.X, size.Y);
            p.color = colors.Length > 0 ? colors[Rng.Range(0, colors.Length)] : Color.white;
            int kind = sprites.Length > 0 ? i % sprites.Length : 0;
            p.image.sprite = sprites.Length > 0 ? sprites[kind] : null;
            p.image.color = p.color;
            p.rt.sizeDelta = new Vector2(p.baseSize, p.baseSize * (kind < aspects.Length ? aspects[kind] : 1f));
            p.rt.gameObject.SetActive(true);
            Apply(ref p);
            alive++;
        }
    }

    public void Stop()
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].life = 0f;
            if (pieces[i].rt != null) pieces[i].rt.gameObject.SetActive(false);
        }
        alive = 0;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (alive == 0) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // Short steps keep the flight the same whatever the frame rate.
        int steps = Math.Clamp((int)MathF.Ceiling(dt / MaxStep), 1, 20);
        float h = dt / steps;
        float keep = MathF.Max(0f, 1f - drag * h);
        alive = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (p.life <= 0f) continue;
            for (int k = 0; k < steps; k++)
            {
                p.age += h;
                p.velocity.Y -= gravity * h;
                p.velocity *= keep;
                p.position += p.velocity * h;
                if (sway > 0f) p.position.X += MathF.Sin(p.age * 3f + p.phase) * sway * h;
                p.rotation += p.spinSpeed * h;
            }
            if (p.age >= p.life)
            {
                p.life = 0f;
                p.rt.gameObject.SetActive(false);
                continue;
            }
            Apply(ref p);
            alive++;
        }
    }

    private void Apply(ref Piece p)
    {
        p.rt.anchoredPosition = p.position;
        p.rt.transform.localEulerAngles = new Vector3(0f, 0f, p.rotation);
        float flip = flutter > 0f ? MathF.Cos(p.age * flutter * MathF.Tau + p.phase) : 1f;
        // Flat pieces turning over: they narrow to an edge and show again.
        p.rt.transform.localScale = new Vector3(MathF.Max(0.08f, MathF.Abs(flip)), 1f, 1f);
        float fade = Mathf.Clamp01((p.life - p.age) / 0.35f);
        float shade = 0.78f + 0.22f * MathF.Abs(flip);
        p.image.color = new Color(p.color.r * shade, p.color.g * shade, p.color.b * shade, p.color.a * fade);
    }

    private static Vector2 Dir(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private void EnsurePieces()
    {
        int n = Math.Max(0, count);
        if (pieces.Length == n && (n == 0 || pieces[0].rt != null)) return;
        foreach (var old in pieces)
            if (old.rt != null) Destroy(old.rt.gameObject);
        pieces = new Piece[n];
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Piece");
            go.transform.SetParent(transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            var image = go.AddComponent<Image>();
            image.raycastTarget = false;
            go.SetActive(false);
            pieces[i] = new Piece { rt = rt, image = image };
        }
    }
}
