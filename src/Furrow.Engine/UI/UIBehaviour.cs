namespace Furrow.Engine;

/// <summary>Base of UI components: they live on rect transforms, added for them if the object has a plain one.</summary>
public abstract class UIBehaviour : Behaviour
{
    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        if (go.transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True while the object is active and the component enabled.</summary>
    public bool IsActive() => isActiveAndEnabled;
}
