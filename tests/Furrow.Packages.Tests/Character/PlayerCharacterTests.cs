/*
 * Drives PlayerCharacter through the engine loop and judges it by where it ends up, which way it
 * faces and what tag it shows to triggers. Walker builds the object, and the test then sets
 * moveInput with useAxes off, or leaves the axes on and moves a virtual axis. Time passes only
 * through the inherited Steps and Seconds, so input set on the character shows in its transform
 * after one of those calls.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Packages.Character;
using Furrow.Packages.Tests.Vehicles;

namespace Furrow.Packages.Tests.Character;

public sealed class PlayerCharacterTests : VehicleTest
{
    static PlayerCharacter Walker(Vector3 at)
    {
        var go = new GameObject("Player");
        go.transform.position = at;
        return go.AddComponent<PlayerCharacter>();
    }

    [Fact]
    public void Player_Walks_FacingWhereItGoes_OnTheGround()
    {
        var p = Walker(Vector3.Zero);
        p.useAxes = false;
        Seconds(0.5f);
        p.moveInput = new Vector2(1, 0);
        // The bounds start crossed over so that the first sample replaces both, as long as the
        // character stays between -1 and 1 in height.
        float lowest = 1f, highest = -1f;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, p.transform.position.Y);
            highest = MathF.Max(highest, p.transform.position.Y);
        }
        Assert.InRange(p.transform.position.X, 6f, 7.2f);
        Assert.InRange(p.transform.position.Z, -0.1f, 0.1f);
        Assert.True(Vector3.Dot(p.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.True(p.isGrounded);
        Assert.True(highest - lowest < 0.05f, $"bobbed between {lowest} and {highest}");
        // Walker gives the object a name but no tag, so the tag has to come from the component.
        Assert.Equal("Player", p.tag);
    }

    [Fact]
    public void Player_WalkingIntoAWall_StopsAtItAndSlidesAlong()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 1);
        var p = Walker(Vector3.Zero);
        p.useAxes = false;
        p.moveInput = Vector2.Normalize(new Vector2(0.5f, 1f));
        Seconds(3f);
        // The wall is centred at Z = 3 and 1 deep, so its near face is at 2.5 and the character's
        // centre should stop one radius before it.
        Assert.InRange(p.transform.position.Z, 2.5f - p.radius - 0.1f, 2.5f - p.radius + 0.02f);
        Assert.True(p.transform.position.X > 3f, $"stuck at {p.transform.position}");
    }

    [Fact]
    public void Player_EntersTriggers_AsPlayer()
    {
        var zone = new GameObject("Vehicle trigger");
        zone.transform.position = new Vector3(0, 1, 4);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        var tags = new List<string>();
        zone.AddComponent<TagCatcher>().tags = tags;
        var p = Walker(Vector3.Zero);
        p.useAxes = false;
        p.moveInput = new Vector2(0, 1);
        Seconds(2f);
        // Comparing the whole list also checks the count: a second collider on the player, or a
        // repeated entry, would add another tag and fail.
        Assert.Equal(new[] { "Player" }, tags);
    }

    [Fact]
    public void Player_ReadsTheMovementAxes()
    {
        var p = Walker(Vector3.Zero);
        Input.SetVirtualAxis("Vertical", 1f);
        Seconds(1f);
        // The axis is static state, so it goes back to zero before the assertion, which would skip
        // the rest of the method if it threw.
        Input.SetVirtualAxis("Vertical", 0f);
        Assert.True(p.transform.position.Z > 2.5f);
    }

    sealed class TagCatcher : Behaviour
    {
        public List<string> tags = null!;
        protected override void OnTriggerEnter(Collider other) => tags.Add(other.tag);
    }
}
