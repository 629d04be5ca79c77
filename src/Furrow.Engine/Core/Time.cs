namespace Furrow.Engine;

/// <summary>Frame and game time as the running frame sees it; written only by the runtime.</summary>
public static class Time
{
    /// <summary>Largest accepted <see cref="timeScale"/>.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Scales game time; 0 freezes fixed steps and game-time waits, real-time waits go on.
    /// Negative or NaN values stop time and values above <see cref="MaxTimeScale"/> are capped, both with an error.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            if (value is >= 0f and <= MaxTimeScale) { scale = value; return; }
            scale = value > MaxTimeScale ? MaxTimeScale : 0f;
            Debug.LogError($"Time.timeScale must be between 0 and {MaxTimeScale}; {value} was taken as {scale}");
        }
    }

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Length of one fixed step (physics, FixedUpdate); values outside 0.0001..1 s are refused with an error.</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (value is >= 0.0001f and <= 1f) fixedStep = value;
            else Debug.LogError($"Time.fixedDeltaTime must be between 0.0001 and 1 second; {value} was ignored and {fixedStep} kept");
        }
    }
    /// <summary>Scaled seconds since start (inside a fixed step: the time of that step).</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup => (float)realtime;
    public static float timeSinceLevelLoad => time - levelLoadTime;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    /// <summary>True while fixed steps run, so code shared between Update and FixedUpdate reads the right delta.</summary>
    public static bool inFixedTimeStep { get; internal set; }
    /// <summary>Largest game time one frame may advance, so a stall does not become a burst of fixed steps.</summary>
    public static float maximumDeltaTime
    {
        get => maxDelta;
        set
        {
            if (value is > 0f and <= 10f) maxDelta = value;
            else Debug.LogError($"Time.maximumDeltaTime must be above 0 and at most 10 seconds; {value} was ignored and {maxDelta} kept");
        }
    }

    static float scale = 1f;
    static float fixedStep = 0.02f;
    static float maxDelta = 1f / 3f;
    internal static double realtime;
    internal static float levelLoadTime;

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedStep = 0.02f;
        maxDelta = 1f / 3f;
        realtime = 0;
        levelLoadTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
