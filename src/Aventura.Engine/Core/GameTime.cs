namespace Aventura.Engine;

/// <summary>The clocks of the frame loop.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float timeScale { get; set; } = 1f;
    public int frameCount { get; private set; }

    /// <summary>Longest frame the loop accepts, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    internal float FixedAccumulator;

    internal void BeginFrame(float unscaled)
    {
        if (!float.IsFinite(unscaled) || unscaled < 0f)
            unscaled = 0f;
        unscaled = MathF.Min(unscaled, maximumDeltaTime);
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * MathF.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += unscaled;
        FixedAccumulator += deltaTime;
        frameCount++;
    }

    internal bool TakeFixedStep()
    {
        if (FixedAccumulator + 1e-6f < fixedDeltaTime)
            return false;
        FixedAccumulator -= fixedDeltaTime;
        return true;
    }
}
