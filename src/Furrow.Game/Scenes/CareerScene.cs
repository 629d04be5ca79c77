using Furrow.Game.Career;
using Furrow.Game.Career.Content;

namespace Furrow.Game.Scenes;

/// <summary>
/// One build of a career scene as it goes: the levels read, the one being played, the HUD, and the level manager
/// once it is started (the HUD asks for it late, so it may be built before the manager exists).
/// </summary>
internal sealed class CareerScene
{
    public required CareerLevelData?[] levels;
    public required List<CareerLevelFormatException> errors;
    public required CareerLevelData? active;
    public required int levelNum;
    public CareerHudRefs hud = null!;
    public LevelManager? manager;
}
