/*
 * Starts the career at a chosen level, then goes through the level roots held by the manager and
 * counts the filled meshes under each one's before and finished looks. The chosen level must have
 * some in both, the others none at all.
 */
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Prefabs.Env2;
using Furrow.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>The career scene builds the plots and crops of the level it shows, and of no other.</summary>
public sealed class FieldLookMeshesTests
{
    /// <summary>
    /// Level numbers start at 1 and array indices at 0, so level 6 is the root at index 5.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Scene_ChosenLevelAlone_HasItsFieldLooksMeshed(int level)
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = level);
        game.Step(2);
        var levels = game.FindComponent<LevelManager>().ref_Level;
        for (int i = 0; i < levels.Length; i++)
        {
            // An empty level slot is passed over, not failed.
            if (levels[i] is not { } root) continue;
            var looks = root.GetComponentInChildren<FieldLookMeshes>(includeInactive: true);
            Assert.NotNull(looks);
            int before = MeshedChildren(looks!.before!), finished = MeshedChildren(looks.finished!);
            if (i + 1 == level)
            {
                Assert.True(before > 0, $"level {i + 1}: the field as found has no mesh");
                Assert.True(finished > 0, $"level {i + 1}: the finished field has no mesh");
            }
            else Assert.True(before + finished == 0, $"level {i + 1} is not shown but has {before + finished} field meshes");
        }
    }

    /// <summary>
    /// Counts inactive children as well, since a look may be hidden while its mesh exists. A
    /// missing mesh and one with no vertices both count as unbuilt.
    /// </summary>
    static int MeshedChildren(GameObject look)
    {
        int n = 0;
        foreach (var f in look.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            if (f.mesh is { vertexCount: > 0 }) n++;
        return n;
    }
}
