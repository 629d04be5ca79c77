using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Animals;

namespace Furrow.Game.Tests.AI;

/// <summary>The patrol and decoy pickers: their whole-metre offsets, and where they fall back to.</summary>
public sealed class PointPickerTests : AnimalFixture
{
    Animal_AI Still(Vector3 at, float walkRadius)
    {
        // Standing still on the ground itself, so every pick starts from the same spot at the mesh's height.
        var ai = Animal(AnimalKind.Sheep, at, a =>
        {
            a.walkRadius = walkRadius;
            a.basic_speed = 0f;
            a.GetComponent<NavMeshAgent>()!.baseOffset = 0f;
        });
        game.Step(1);
        return ai;
    }

    [Theory]
    [InlineData(true, Animal_AI.PatrolHalfX, Animal_AI.PatrolHalfZ)]
    [InlineData(false, Animal_AI.DecoyHalf, Animal_AI.DecoyHalf)]
    public void Offsets_AreWholeMetres_WithinTheirRange_UpperBoundNeverReached(bool patrol, int halfX, int halfZ)
    {
        // With next to no sphere around it the pick is the offset itself, on the open meadow.
        var ai = Still(Vector3.Zero, walkRadius: 0.001f);
        var at = ai.transform.position;
        var xs = new HashSet<int>();
        var zs = new HashSet<int>();
        for (int i = 0; i < 3000; i++)
        {
            var p = patrol ? ai.PatrolPoint() : ai.DecoyPoint();
            float dx = p.X - at.X, dz = p.Z - at.Z;
            Assert.Equal(MathF.Round(dx), dx, 2);
            Assert.Equal(MathF.Round(dz), dz, 2);
            xs.Add((int)MathF.Round(dx));
            zs.Add((int)MathF.Round(dz));
            Assert.True(ai.isvalidPath);
        }
        Assert.Equal(-halfX, xs.Min());
        Assert.Equal(halfX - 1, xs.Max());
        Assert.Equal(-halfZ, zs.Min());
        Assert.Equal(halfZ - 1, zs.Max());
    }

    [Fact]
    public void WithinTheSphere_PicksLieOnTheMeshNearTheOffsetPoint()
    {
        var ai = Still(Vector3.Zero, walkRadius: 10f);
        var at = ai.transform.position;
        for (int i = 0; i < 300; i++)
        {
            var p = ai.PatrolPoint();
            Assert.InRange(p.X - at.X, -20f - 10f, 19f + 10f);
            Assert.InRange(p.Z - at.Z, -15f - 10f, 14f + 10f);
            Assert.Equal(0f, p.Y, 3);
            Assert.Equal(p, ai.finalPosition);
        }
    }
}

/// <summary>
/// A patch of road in a meadow, and an animal whose agent may use the road only: every point picked on the
/// meadow has a partial path.
/// </summary>
public sealed class PenPickerTests : AnimalFixture
{
    const int RoadArea = 3;

    public PenPickerTests() : base(b =>
    {
        b.AddWalkableRect(new Vector2(-80), new Vector2(80));
        b.AddWalkableRect(new Vector2(-3), new Vector2(3), 0f, RoadArea);
    }) { }

    [Fact]
    public void EveryPathPartial_GivesUpAfterBoundedTries_AndStaysPut()
    {
        var ai = Animal(AnimalKind.Sheep, Vector3.Zero, a =>
        {
            a.basic_speed = 0f;
            a.walkRadius = 3f;
            a.GetComponent<NavMeshAgent>()!.areaMask = 1 << RoadArea;
        });
        game.Step(1);
        int before = ai.pickPathQueries;
        var at = ai.transform.position;
        var p = ai.DecoyPoint();

        Assert.False(ai.isvalidPath);
        Assert.Equal(Animal_AI.MaxPickTries, ai.pickPathQueries - before);
        Assert.Equal(at, p);
        Assert.Equal(at, ai.finalPosition);
    }
}

/// <summary>A patch of mesh too small for any offset to land on: samples find nothing and the animal's own spot is used.</summary>
public sealed class PatchPickerTests : AnimalFixture
{
    public PatchPickerTests() : base(b => b.AddWalkableRect(new Vector2(-2), new Vector2(2))) { }

    [Fact]
    public void NothingFound_FallsBackToTheAnimalsOwnPosition()
    {
        var ai = Animal(AnimalKind.Pig, Vector3.Zero, a => { a.walkRadius = 0.5f; a.basic_speed = 0f; });
        game.Step(1);
        var at = ai.transform.position;
        for (int i = 0; i < 20; i++)
        {
            var p = ai.DecoyPoint();
            Assert.Equal(at.X, p.X, 3);
            Assert.Equal(at.Z, p.Z, 3);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoPathAtAll_OffTheMesh_KeepsTheLastVerdict_AndStaysPut(bool verdict)
    {
        var ai = Animal(AnimalKind.Pig, new Vector3(50, 0, 50), a => a.basic_speed = 0f);
        game.Step(1);
        ai.isvalidPath = verdict;
        int before = ai.pickPathQueries;
        var p = ai.PatrolPoint();

        Assert.Equal(verdict, ai.isvalidPath);
        Assert.Equal(1, ai.pickPathQueries - before);
        Assert.Equal(ai.transform.position, p);
    }
}
