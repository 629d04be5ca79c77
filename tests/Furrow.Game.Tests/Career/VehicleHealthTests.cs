/*
 * Checks how a vehicle loses health and fuel during a level, and how wear is shown and repaired
 * afterwards. The constructor registers one fixture with the harness, and each test starts level 4
 * with the stored keys it needs. Collision tests use StartPlaced and then Hit, which rams the
 * tractor into a rock and takes it away again. Panel tests open the win or worn-out screen, click
 * its buttons and step past the button and message delays. Collision health and wear are separate:
 * the first is a value on the tractor, the second a stored count that a win raises and a repair
 * lowers.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Packages.Vehicles;
using Furrow.Testing;
using static Furrow.Game.Tests.Career.CareerFixture;

namespace Furrow.Game.Tests.Career;

/// <summary>Collision health and fuel during a level, and the health and worn-out panels with their repairs.</summary>
public sealed class VehicleHealthTests : IDisposable
{
    readonly GameHarness game = new(registerGameScenes: false);
    readonly CareerFixture f = new();

    public VehicleHealthTests() => f.Register(game);

    public void Dispose() => game.Dispose();

    void StartPlaced(params (string, object)[] keys)
    {
        f.StartLevel(game, 4, Keys(keys));
        // Runs past the opening, so that the tractor is in place before a test touches it; the 3
        // seconds are the limit of the wait.
        game.StepUntil(() => Time.time > 2f, 3f);
    }

    /// <summary>Sends the tractor into the rock at <paramref name="kmh"/> and back out of reach.</summary>
    void Hit(float kmh)
    {
        var tractor = f.Tractor(0);
        var body = tractor.GetComponent<Rigidbody>()!;
        // Leftover movement from an earlier hit would change the impact speed, and with it the
        // expected cost.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        // Square to the rock again: an earlier bump may have turned it.
        tractor.transform.SetPositionAndRotation(Rock - new Vector3(0, 0, 3f), Quaternion.Identity);
        game.Step(2);
        // Dividing by 3.6 turns km/h into metres per second: 20 km/h is about 5.6 m/s, which
        // covers about 2.8 m in the half second below.
        body.velocity = new Vector3(0, 0, kmh / 3.6f);
        // Long enough for the slowest hit to close the gap to the rock's face.
        game.StepSeconds(0.5f);
        // Stopped and moved away, the tractor cannot touch the rock again between hits.
        body.velocity = Vector3.Zero;
        tractor.transform.position = Away;
        game.Step(2);
    }

    HealthSyatem Health => f.Tractor(0).GetComponent<HealthSyatem>()!;

    [Fact]
    public void Hit_CostsHalfTheSpeed_AndHitsWithinASecondCountOnce()
    {
        StartPlaced();
        // 40 km/h costs 20, so 100 falls to 80. The second hit comes well under a second later and
        // is ignored. After a further second, 20 km/h costs 10 and leaves 70.
        Hit(40f);
        Assert.Equal(80f, Health.totalHealth, 2);
        Assert.Equal(80f, f.HealthBar.value, 2);

        Hit(40f);
        Assert.Equal(80f, Health.totalHealth, 2);

        game.StepSeconds(1f);
        Hit(20f);
        Assert.Equal(70f, Health.totalHealth, 2);
        Assert.False(f.Manager.gameOver);
    }

    [Fact]
    public void Hit_AfterTheWin_CostsNothing()
    {
        StartPlaced();
        // Only the flag is set, without the win screen, so the flag alone has to stop the damage.
        f.Manager.gameWin = true;
        Hit(40f);
        Assert.Equal(100f, Health.totalHealth);
    }

    [Fact]
    public void Hit_ThatEmptiesTheHealth_FailsTheLevelOnce_AndOffersTheRevive()
    {
        StartPlaced();
        // 15 less 20 gives -5: the health is not held at 0, and the later check for -5 shows that
        // the second hit took nothing more.
        Health.totalHealth = 15f;
        Hit(40f);
        Assert.True(f.Manager.gameOver);
        Assert.Equal(LevelManager.GameOverScenario.HealthEnd, f.Manager.gameOverScenario);
        Assert.True(f.Fader.img!.enabled);

        // Further hits while the revive is offered change nothing.
        game.StepSeconds(1f);
        Hit(40f);
        Assert.Equal(-5f, Health.totalHealth, 2);
        // The revive screen is checked only after these waits, whereas the game-over flag and the
        // fader are checked right after the hit.
        game.StepSeconds(0.1f);
        Assert.True(f.Manager.reviveScreen!.activeSelf);

        // After a revive the health is full and the level goes on, so a hit counts again: 100 less
        // 20 is 80.
        Health.ResetHealth();
        f.Manager.gameOver = false;
        game.StepSeconds(1f);
        Hit(40f);
        Assert.Equal(80f, Health.totalHealth, 2);
    }

    /// <summary>
    /// The limit of 5 is inclusive: 5 and 4 fail, 5.5 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(4f, true)]
    [InlineData(5.5f, false)]
    public void Fuel_AtFiveOrLess_FailsTheLevelWithTheFuelScenario(float fuel, bool fails)
    {
        StartPlaced();
        f.Tractor(0).GetComponent<VehicleController>()!.fuel = fuel;
        game.Step();
        Assert.Equal(fails, f.Manager.gameOver);
        Assert.Equal(fails, f.Manager.reviveScreen!.activeSelf);
        Assert.Equal(fails ? LevelManager.GameOverScenario.FuelEnd : LevelManager.GameOverScenario.none, f.Manager.gameOverScenario);
        // After the failure the bar reads 100, not the low value that caused it; without a failure
        // it shows the fuel as set.
        Assert.Equal(fails ? 100f : fuel, f.FuelBar.value);
    }

    [Fact]
    public void Fuel_BeforeAnyVehicleIsPlaced_DoesNotFail()
    {
        // This test has its own fixture and harness, because the constructor has already
        // registered the shared fixture with its default start. The player begins on foot, so
        // there is no vehicle whose fuel could be judged.
        var onFoot = new CareerFixture { Start = LevelMeta.ControlType.TP_Control };
        using var run = new GameHarness(registerGameScenes: false);
        onFoot.Register(run);
        onFoot.StartLevel(run, 4, Keys(("TutorialPref", 1)));
        run.StepSeconds(2f);
        Assert.False(onFoot.Manager.gameOver);
    }

    // ---- the health panel of the win screen ----

    [Theory]
    [InlineData(0, "100 %", 1f, "green", 118f, false)]
    [InlineData(1, "80 %", 0.8f, "green", 78f, true)]
    [InlineData(2, "60 %", 0.6f, "yellow", 33f, true)]
    [InlineData(3, "40 %", 0.4f, "yellow", -12f, true)]
    [InlineData(4, "10 %", 0.1f, "red", 5f, true)]
    [InlineData(5, "1.25 %", 0.1f, "red", 5f, true)]
    public void HealthPanel_ShowsTheWearOfTheVehicleInUse(int used, string text, float fill, string colour, float effectHeight, bool repairable)
    {
        // The table covers wear counts 0 to 5. Counts 0 to 3 lose 20 percent each, then the value
        // drops to 10 and 1.25. The repair button is usable from count 1 on, since an unworn
        // vehicle has nothing to repair.
        f.StartLevel(game, 4);
        var panel = f.HealthPanel;
        // Odd values for x and z show that only the height of the effect follows the health bar.
        panel.repairParticals!.transform.localPosition = new Vector3(7, 5, 9);
        // Count 5 follows a count-4 showing, so bar and colour stay as they were.
        game.Hub.CurrentTractorUsed = used == 5 ? 4 : used;
        panel.AllocateHealth();
        if (used == 5)
        {
            game.Hub.CurrentTractorUsed = 5;
            panel.AllocateHealth();
        }
        var expected = colour switch { "green" => CurrentVehicleHealth.Green, "yellow" => CurrentVehicleHealth.Yellow, _ => CurrentVehicleHealth.Red };
        Assert.Equal(text, panel.HealthPercentage!.text);
        Assert.Equal(fill, panel.HealthBar!.fillAmount, 3);
        Assert.Equal(expected, panel.HealthBar.color);
        Assert.Equal(new Vector3(7, effectHeight, 9), panel.repairParticals.transform.localPosition);
        Assert.Equal(repairable, panel.repairButton!.interactable);
    }

    [Fact]
    public void HealthPanel_Repair_PaysOneStepAndRedraws()
    {
        // The stored count starts at 1 and the win adds one, so the panel opens at 2, which is 60
        // percent.
        f.StartLevel(game, 4, Keys(("1stTractorUsed", 1), ("Cash", 500), ("TruckLevelSelection", 4)));
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        Assert.Equal("60 %", f.HealthPanel.HealthPercentage!.text);
        Assert.Equal("300", f.HealthPanel.repairCostText!.text);

        game.Click("Canvas/WinScreen/HealthPanel/Repair");
        // The button locks at the click and is usable again once the repair is done, so one press
        // cannot pay twice.
        Assert.False(f.HealthPanel.repairButton!.interactable);
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);

        // The win pays the reward first and the repair then takes 300. The count goes from 2 back
        // to 1, both in the stored key and on the hub.
        Assert.Equal(500 + f.Reward - 300, StoredKeys.Cash.Get());
        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Assert.Equal(1, game.Hub.CurrentTractorUsed);
        Assert.Equal("80 %", f.HealthPanel.HealthPercentage.text);
        Assert.True(f.HealthPanel.repairButton.interactable);
        Assert.True(f.HealthPanel.repairParticals!.activeSelf);
        game.StepSeconds(CurrentVehicleHealth.MessageSeconds);
        Assert.False(f.HealthPanel.repairParticals.activeSelf);
        Assert.False(f.HealthPanel.repairSound!.activeSelf);
    }

    [Fact]
    public void HealthPanel_SecondRepairWithinTheEffect_KeepsTheEffectOnForItsOwnTwoSeconds()
    {
        // The win raises the count from 2 to 3, and two repairs bring it down to 1. The cash
        // covers both.
        f.StartLevel(game, 4, Keys(("1stTractorUsed", 2), ("Cash", 5000), ("TruckLevelSelection", 4)));
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        game.Click("Canvas/WinScreen/HealthPanel/Repair");
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);
        game.Click("Canvas/WinScreen/HealthPanel/Repair");
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);

        Assert.Equal(1, StoredKeys.TractorUsed[0].Get());
        Assert.True(f.HealthPanel.repairParticals!.activeSelf);
        Assert.True(f.HealthPanel.repairSound!.activeSelf);
        // The effect is measured from the second repair: it is on when that repair is done and off
        // one full message time later.
        game.StepSeconds(CurrentVehicleHealth.MessageSeconds);
        Assert.False(f.HealthPanel.repairParticals.activeSelf);
    }

    [Fact]
    public void HealthPanel_RepairWithoutEnoughCash_ShowsTheMessageForTwoSeconds_AndPutsAnEarlierRepairsEffectAway()
    {
        // The win's reward brings the cash to exactly 300, enough for one repair and nothing more.
        // The count goes from 2 to 3 with the win and back to 2 with that repair.
        f.StartLevel(game, 4, Keys(("1stTractorUsed", 2), ("Cash", 300 - f.Reward), ("TruckLevelSelection", 4)));
        f.Manager.gameWinScreen!.SetActive(true);
        game.Step();
        game.Click("Canvas/WinScreen/HealthPanel/Repair");
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);
        Assert.Equal(0, StoredKeys.Cash.Get());
        Assert.True(f.HealthPanel.repairParticals!.activeSelf);

        game.Click("Canvas/WinScreen/HealthPanel/Repair");
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);
        Assert.Equal(0, StoredKeys.Cash.Get());
        // The refused repair leaves cash and count alone. Its message replaces the effect of the
        // repair before it.
        Assert.Equal(2, StoredKeys.TractorUsed[0].Get());
        Assert.True(f.HealthPanel.lowCoinMessage!.activeSelf);
        Assert.False(f.HealthPanel.repairParticals.activeSelf);
        Assert.False(f.HealthPanel.repairButton!.interactable);
        game.StepSeconds(CurrentVehicleHealth.MessageSeconds);
        Assert.False(f.HealthPanel.lowCoinMessage.activeSelf);
    }

    [Theory]
    [InlineData(RoleType.Tractor)]
    [InlineData(RoleType.Drone)]
    public void HealthPanel_Garage_SendsThePlayerToTheGarageOfTheMode(RoleType role)
    {
        f.StartLevel(game, 4);
        f.Manager.gameWinScreen!.SetActive(true);
        // The role changes after the level has opened, so the garage button must go by the role in
        // force when it is used.
        game.Hub.Role = role;
        game.Click("Canvas/WinScreen/HealthPanel/Garage");
        game.StepSeconds(CurrentVehicleHealth.ButtonDelay);
        game.Step(2);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        Assert.Equal((role == RoleType.Tractor, role == RoleType.Drone), (game.Hub.backForTractorMaintance, game.Hub.backForDroneMaintance));
    }

    // ---- the worn-out screen ----

    [Fact]
    public void WornOutScreen_Repair_PaysAndReloadsTheLevel()
    {
        f.StartLevel(game, 4, Keys(("1stTractorUsed", 4), ("Cash", 450)));
        // The screen is opened by hand here, so the hub's count is set to agree with the stored
        // one.
        game.Hub.CurrentTractorUsed = 4;
        f.DamageScreen.gameObject.SetActive(true);
        game.Step();
        Assert.Equal("300", f.DamageScreen.repairCostText!.text);

        // Two clicks before the button delay has run must lead to one repair and one reload: 450
        // less 300 leaves 150, the count goes from 4 to 3, and the loads come to 2.
        game.Click("Canvas/DamageScreen/Repair");
        game.Click("Canvas/DamageScreen/Repair");
        game.StepSeconds(Vehicle_Damaged.ButtonDelay);
        game.Step(2);

        Assert.Equal(150, StoredKeys.Cash.Get());
        Assert.Equal(3, StoredKeys.TractorUsed[0].Get());
        Assert.Equal(2, f.Loads);
        Assert.Equal(4, f.Manager.level_No);
    }

    [Fact]
    public void WornOutScreen_RepairWithoutEnoughCash_PaysNothing()
    {
        // 299 is one short of the price, so cash, count and number of loads all stay as they were.
        f.StartLevel(game, 4, Keys(("1stTractorUsed", 4), ("Cash", 299)));
        f.DamageScreen.gameObject.SetActive(true);
        game.Step();
        game.Click("Canvas/DamageScreen/Repair");
        game.StepSeconds(Vehicle_Damaged.ButtonDelay);
        Assert.Equal((299, 4, 1), (StoredKeys.Cash.Get(), StoredKeys.TractorUsed[0].Get(), f.Loads));
        Assert.True(f.DamageScreen.lowCoinMessage!.activeSelf);
        game.StepSeconds(Vehicle_Damaged.MessageSeconds);
        Assert.False(f.DamageScreen.lowCoinMessage.activeSelf);
    }
}
