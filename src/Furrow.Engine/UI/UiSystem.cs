namespace Furrow.Engine;

/// <summary>Drops held axes when a scene unloads, and puts the UI and input statics back at a reset.</summary>
internal sealed class UiSystem : IEngineSystem
{
    static readonly UiSystem Instance = new();
    static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Runtime.AddSystem(Instance);
    }

    public void FixedStep(float dt) { }

    public void SceneUnloaded() => Input.ResetInputAxes();

    /// <summary>The UI and input parts of a fresh start (an entry of <see cref="RunReset"/>).</summary>
    internal static void ResetRun()
    {
        Input.Reset();
        Screen.Reset();
        Canvas.ResetAll();
        Selectable.All.Clear();
        LayoutGroup.Active.Clear();
        EventSystem.ResetStatics();
        TextLayout.ClearCache();
    }
}
