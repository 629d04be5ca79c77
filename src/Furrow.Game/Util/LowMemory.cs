using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Lowers the resolution to 95 % (windowed) each time the system reports low memory; lives across scene loads.</summary>
public sealed class LowMemory : Behaviour
{
    /// <summary>The system's low-memory notification; the host raises it through <see cref="NotifyLowMemory"/>.</summary>
    public static event Action? systemLowMemory;

    /// <summary>Raised by the host when the system runs short of memory.</summary>
    public static void NotifyLowMemory() => systemLowMemory?.Invoke();

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        systemLowMemory += OnLowMemory;
    }

    protected override void OnDestroy() => systemLowMemory -= OnLowMemory;

    /// <summary>Sets the surface to floor(95 %) of its size, windowed.</summary>
    public void OnLowMemory()
    {
        int w = (int)MathF.Floor(Screen.width * 0.95f);
        int h = (int)MathF.Floor(Screen.height * 0.95f);
        Screen.SetSize(w, h);
    }

    internal static void ResetStatics() => systemLowMemory = null;
}
