using Furrow.Engine;

namespace Furrow.Game.OpenWorld;

/// <summary>The open-world tools mounted on one tractor, by task index (0 plough, 1 smoothing, 2 seeder).</summary>
public sealed class ToolContainer
{
    public GameObject?[] tractortool = Array.Empty<GameObject?>();
}
