using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>Sends bombs across the board from one side to the other while the cut phase runs.</summary>
public sealed class BombSpawner : Behaviour
{
    /// <summary>Range of the delay between two bombs, seconds.</summary>
    public Vector2 DelaySpawn = new(2f, 4f);
    public GameObject? BombTemplate;
    /// <summary>Two boxes (x, z corners in the spawner's space) on opposite sides of the board.</summary>
    public Vector2 Edge1Top;
    public Vector2 Edge1End;
    public Vector2 Edge2Top;
    public Vector2 Edge2End;
    public Level? Cook;
    public bool ActiveBomb = true;
    [NotCloned] public List<Bomb> bombs = new();
    [NotCloned] private float nextBombTime;

    public IReadOnlyList<Bomb> Bombs => bombs;
    public float NextBombTime => nextBombTime;

    protected override void Awake()
    {
        // The first bomb comes early.
        nextBombTime = Rng.Range(DelaySpawn.X, DelaySpawn.Y) / 3f;
        bombs = new List<Bomb>();
    }

    protected override void Update()
    {
        if (!ActiveBomb) return;
        nextBombTime -= Time.deltaTime;
        if (nextBombTime > 0f) return;
        nextBombTime = Rng.Range(DelaySpawn.X, DelaySpawn.Y);
        Spawn();
    }

    private void Spawn()
    {
        if (BombTemplate == null) return;
        var go = Instantiate(BombTemplate, transform);
        var bomb = go.GetComponent<Bomb>();
        if (bomb == null) return;
        bomb.Spawner = this;
        go.SetActive(true);
        Vector2 start, end;
        if (Rng.Value < 0.5f)
        {
            start = Helper.Random(Vector2.Lerp(Edge2Top, Edge2End, 0.7f), Edge2End).XY();
            end = Helper.Random(Edge1Top, Edge1End).XY();
        }
        else
        {
            start = Helper.Random(Vector2.Lerp(Edge1Top, Edge1End, 0.7f), Edge1End).XY();
            end = Helper.Random(Edge2Top, Edge2End).XY();
        }
        var range = Cook != null ? Cook.ObstacleTime : new Vector2(2f, 3f);
        bomb.StartRunning(start, end, Rng.Range(range.X, range.Y));
        bombs.Add(bomb);
    }

    public void RemoveBomb(Bomb bomb) => bombs.Remove(bomb);

    public void DestroyAllBomb()
    {
        while (bombs.Count > 0)
        {
            var bomb = bombs[0];
            if (bomb != null)
            {
                bomb.DestroyBomb();
                // A bomb that belongs to another spawner does not unlist itself here.
                if (bombs.Count > 0 && ReferenceEquals(bombs[0], bomb)) bombs.RemoveAt(0);
            }
            else bombs.RemoveAt(0);
        }
    }
}
