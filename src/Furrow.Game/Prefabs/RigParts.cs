using Furrow.Engine;
using Furrow.Game.Garage;

namespace Furrow.Game.Prefabs;

/// <summary>What every drivable rig is fitted with alike: its engine's running sound and the layer of its whole tree.</summary>
public static class RigParts
{
    /// <summary>The engine's looping hum on <paramref name="root"/>; its pitch follows the vehicle's engine.</summary>
    public static EngineSound EngineHum(GameObject root)
    {
        var engine = root.AddComponent<AudioSource>();
        engine.clip = SoundBank.Get("engine");
        engine.loop = true;
        engine.volume = 0.35f;
        engine.playOnAwake = true;
        return root.AddComponent<EngineSound>();
    }

    /// <summary>Puts an object and everything under it on <paramref name="layer"/> (none when it is negative).</summary>
    public static void SetLayer(Transform t, int layer)
    {
        if (layer < 0) return;
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
