namespace Furrow.Engine;

/// <summary>
/// The drawable components that are active and enabled, kept as flat lists so the renderer walks no hierarchy
/// and allocates nothing per frame. Components add themselves in OnEnable and leave in OnDisable.
/// </summary>
public static class RenderWorld
{
    internal static readonly SlotList<Renderer> Renderers = new();
    internal static readonly SlotList<Camera> Cameras = new();
    internal static readonly SlotList<Light> Lights = new();
    internal static readonly SlotList<ParticleSystem> Particles = new();
    internal static readonly SlotList<MinimapView> MinimapViews = new();
    internal static readonly SlotList<BlobShadows> Blobs = new();

    /// <summary>Bumps when a camera is enabled or disabled, so a sorted camera list can be kept between frames.</summary>
    public static int cameraVersion { get; internal set; }

    public static int rendererCount => Renderers.Count;
    public static Renderer GetRenderer(int index) => Renderers[index];
    public static int cameraCount => Cameras.Count;
    public static Camera GetCamera(int index) => Cameras[index];
    public static int lightCount => Lights.Count;
    public static Light GetLight(int index) => Lights[index];
    public static int particleSystemCount => Particles.Count;
    public static ParticleSystem GetParticleSystem(int index) => Particles[index];
    public static int minimapViewCount => MinimapViews.Count;
    public static MinimapView GetMinimapView(int index) => MinimapViews[index];
    public static int blobShadowSetCount => Blobs.Count;
    public static BlobShadows GetBlobShadows(int index) => Blobs[index];

    /// <summary>The sun: the brightest enabled directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
            }
            return best;
        }
    }
}

/// <summary>An unordered list with O(1) removal; each item remembers its slot.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public void Add(T item)
    {
        // Copies made by Instantiate carry the template's slot number, so check the slot really holds this item.
        int slot = item.Slot;
        if (slot >= 0 && slot < Count && items[slot] == item) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = item;
        item.Slot = Count++;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= Count || items[slot] != item) return;
        int last = --Count;
        items[slot] = items[last];
        items[slot].Slot = slot;
        items[last] = null!;
        item.Slot = -1;
    }
}

internal interface ISlotted
{
    int Slot { get; set; }
}
