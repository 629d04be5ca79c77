using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>Keeps the one carrier object that every self-creating singleton lives on.</summary>
public static class SingletonManager
{
    /// <summary>Name of the carrier object; the leading dash keeps it apart from scene content.</summary>
    public const string CarrierName = "-SingletonManager";

    static GameObject? carrier;

    /// <summary>The carrier, created (and kept across scene loads) when it does not exist or was destroyed.</summary>
    public static GameObject carrierObject
    {
        get
        {
            if (!carrier.IsAlive())
            {
                carrier = new GameObject(CarrierName);
                EngineObject.DontDestroyOnLoad(carrier);
            }
            return carrier!;
        }
    }
}
