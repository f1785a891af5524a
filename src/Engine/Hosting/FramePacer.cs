using System.Diagnostics;

// A host is the frame clock: it reads real time and sleeps to hold the frame rate.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// Holds a window's frames to a rate: after a frame's work, waits until the frame's share of time is up. Frames are
/// due on a steady beat, so a frame that finishes early does not make the next one late; after a frame that ran
/// over by more than a whole frame the beat starts again from now instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Below this the wait spins instead of sleeping: the scheduler's sleeps overshoot by about this much.</summary>
    private static readonly TimeSpan SpinBelow = TimeSpan.FromMilliseconds(1.5);

    private long due;
    private int rate;

    /// <summary>Waits for the end of the frame that started at <paramref name="frameStart"/>; a rate of 0 or less does not wait.</summary>
    public void Wait(long frameStart, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            rate = 0;
            return;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        if (rate != framesPerSecond || due == 0) due = frameStart;
        rate = framesPerSecond;
        due += period;
        long now = Stopwatch.GetTimestamp();
        if (now - due > period)
        {
            due = now;
            return;
        }
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            long left = due - now;
            if (left <= 0) return;
            var remaining = TimeSpan.FromSeconds((double)left / Stopwatch.Frequency);
            if (remaining > SpinBelow) Thread.Sleep(remaining - SpinBelow);
            else Thread.SpinWait(64);
        }
    }
}
