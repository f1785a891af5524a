namespace Kitchenette.Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float time;
    public short minCount;
    public short maxCount;
    /// <summary>How many times the burst fires per cycle; 0 repeats it for the whole cycle.</summary>
    public int cycleCount;
    public float repeatInterval;
    /// <summary>Chance in [0, 1] that each firing happens.</summary>
    public float probability;

    public ParticleBurst(float time, short count) : this(time, count, count) { }

    public ParticleBurst(float time, short minCount, short maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }
}
