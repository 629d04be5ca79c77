using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Career.Navigation;

namespace Furrow.Game.Core;

/// <summary>
/// The game hub: lives for the whole run on the singleton carrier, carries the menu choices into the level
/// scenes, holds the vehicle wear settings, and lets the main components of a scene find each other.
/// </summary>
/// <remarks>
/// Registry fields are filled by the components themselves when they wake or start. After a scene change a
/// field still names the old scene's (destroyed) component until the new one registers; a destroyed component
/// still answers reads, so a stale field never crashes a reader, but callers should check
/// <see cref="EngineObjectExtensions.IsAlive"/> before acting through one.
/// Fields typed <see cref="Behaviour"/> are narrowed to their component type by the subsystem that owns it.
/// </remarks>
public sealed class Game_Controller : Singleton<Game_Controller>
{
    // ---- the scene's main components, each registered by itself ----

    /// <summary>Career level manager of the current scene.</summary>
    public LevelManager? ref_LevelManager;
    /// <summary>Harvester mode manager (narrowed to IOModeManager by the harvester code).</summary>
    public Behaviour? ref_IOModeManager;
    /// <summary>Career countdown.</summary>
    public Career.Timer? ref_Timer;
    /// <summary>Full-screen fader of the current scene.</summary>
    public UIFader? ref_UIFader;
    /// <summary>Message panels.</summary>
    public TutorialScreen? ref_TutorialScreen;
    /// <summary>The active career level's definition.</summary>
    public LevelMeta? ref_LevelMeta;
    /// <summary>The active harvester level's definition (narrowed to IOModeLevelMeta by the harvester code).</summary>
    public Behaviour? ref_IOMode_LevelMeta;
    /// <summary>Timed hint text.</summary>
    public TimeToLive? ref_TimeToLive;
    /// <summary>Career tool logic.</summary>
    public ToolBehaviour? ref_ToolBehaviour;
    /// <summary>Career field-task progress.</summary>
    public LevelProgreass? ref_LevelProgreass;
    /// <summary>Harvester progress (narrowed to IOModeLevelProgress by the harvester code).</summary>
    public Behaviour? ref_IOMode_LevelProgress;
    /// <summary>Route line to the next target.</summary>
    public mapPathCreator? ref_mapPathCreator;
    /// <summary>Open world manager (narrowed to OpenWorldManager by the open-world code).</summary>
    public Behaviour? ref_OpenWorldManager;
    /// <summary>Tools mounted on the tractors in the open world (narrowed to TractorToolContainer by the career code).</summary>
    public Behaviour? ref_ToolContainer;
    /// <summary>Open-world field trigger registered last (narrowed to FieldTrigger by the open-world code).</summary>
    public Behaviour? ref_FieldTrigger;
    /// <summary>Instruction panel.</summary>
    public PrintInstruction? ref_PrintInstruction;

    // ---- choices carried from the menus ----

    /// <summary>1-based level to play. Starts at 2, which is what a level scene opened without the menus plays.</summary>
    public int levelNum = 2;
    public RoleType Role = RoleType.Tractor;
    /// <summary>Name of the progress key of the mode picked in the menu.</summary>
    public string unlockLevelPref = "";
    /// <summary>Name of the key holding the level last picked in that mode.</summary>
    public string levelSelectedPref = "";

    // ---- vehicle wear ----

    /// <summary>Usage count of the tractor in use.</summary>
    public int CurrentTractorUsed;
    /// <summary>Usage count of the drone in use.</summary>
    public int CurrentDroneUsed;
    /// <summary>The wear limit; read through <see cref="Garage.VehicleWear"/>, never compared here.</summary>
    public float VehicleDamageCount = 4f;
    public int TractorRepairCost = 300;
    public int DroneRepairCost = 400;
    /// <summary>Set on the way out of a level for a tractor repair, so the menu skips straight to the garage (and clears it).</summary>
    /// <summary>Set when a level could not be played: the main menu then opens on the career's level selection.</summary>
    public bool backToLevelSelection;
    public bool backForTractorMaintance;
    public bool backForDroneMaintance;
}
