namespace Furrow.Engine;

/// <summary>Frame and game time as the running frame sees it; written only by the runtime.</summary>
public static class Time
{
    /// <summary>Scales game time; 0 freezes fixed steps and game-time waits, real-time waits go on.</summary>
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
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
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    static float scale = 1f;
    internal static double realtime;
    internal static float levelLoadTime;

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = 0f;
        fixedDeltaTime = 0.02f;
        realtime = 0;
        levelLoadTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
