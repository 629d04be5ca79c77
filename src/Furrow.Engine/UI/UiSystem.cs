namespace Furrow.Engine;

/// <summary>Clears the UI and input statics when the runtime resets, so every test and host start begins clean.</summary>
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

    public void Reset()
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
