using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.UI;
using Furrow.Testing;

namespace Furrow.Game.Tests.UI;

public sealed class SpeedometerTests
{
    [Theory]
    [InlineData(10f, 0f, 0f, 36)]
    [InlineData(3f, 9f, 4f, 18)]      // climbing adds nothing: 5 m/s over the ground
    [InlineData(0f, -20f, 0f, 0)]     // a falling drone is not moving over the ground
    [InlineData(-0.1f, 0f, 0.1f, 1)]  // 0.51 km/h rounds to 1
    [InlineData(0.1f, 0f, 0f, 0)]
    [InlineData(1e6f, 0f, 0f, Speedometer.MaxShown)]
    [InlineData(float.NaN, 0f, 0f, 0)]
    public void Kmh_IsTheWholeGroundSpeed(float x, float y, float z, int kmh)
        => Assert.Equal(kmh, Speedometer.Kmh(new Vector3(x, y, z)));

    [Fact]
    public void Readout_FollowsTheTractorAsItIsDriven()
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 3);
        var opening = game.FindComponent<TutorialScreen>().panelImg[0]!;
        var play = opening.transform.Find("tutorialPanel/Card/Play Button")!.gameObject;
        game.StepUntil(() => play.activeInHierarchy, 5f);
        game.PressKey(KeyCode.Return);
        game.StepSeconds(0.5f);
        var meter = game.FindComponent<Speedometer>();
        Assert.Equal(0, meter.shownKmh);
        Assert.Equal("0", meter.value!.text);

        game.HoldKey(KeyCode.W);
        game.StepSeconds(3f);
        var body = game.FindComponent<LevelManager>().CurrentVehicle!.GetComponent<Rigidbody>()!;
        Assert.InRange(meter.shownKmh, 5, Speedometer.MaxShown);
        Assert.InRange(meter.shownKmh, Speedometer.Kmh(body.velocity) - 1, Speedometer.Kmh(body.velocity) + 1);
        Assert.Equal(meter.shownKmh.ToString(System.Globalization.CultureInfo.InvariantCulture), meter.value.text);
    }
}
