/*
 * Checks browsing, buying, repairing and confirming vehicles by clicking the menu's buttons and
 * reading back the stored keys, the widgets shown and the garage's own fields. Open starts the
 * menu with chosen stored values and lands in one garage; helpers taking a drone flag then pick
 * the matching paths, prices and keys, so one test body can cover both. Buying moves the selected
 * key at once, while the last-selected key waits for Next. Each use wears a vehicle, and at a
 * count of four or more Next is withheld until repairs bring it down.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Garage;
using Furrow.Game.Menus;
using Furrow.Game.Scenes;
using Furrow.Game.Tests.Menus;
using static Furrow.Game.Tests.Menus.MenuGame;

namespace Furrow.Game.Tests.Garage;

/// <summary>The tractor and drone garages of the main menu, driven through their buttons.</summary>
public sealed class GarageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own
    /// MenuGame, which Dispose closes afterwards.
    /// </summary>
    readonly MenuGame menu = new();

    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Both prefixes end in a slash, so a widget's name can be appended directly.
    /// </summary>
    const string Tractors = Root + MainMenuScene.TractorGarage + "/", Drones = Root + MainMenuScene.DroneGarage + "/";

    static string Screen(bool drone) => drone ? Drones : Tractors;

    /// <summary>Opens a garage straight away, as the menu does when a level sends the player back for a repair.</summary>
    VehicleGarage Open(bool drone, params (string key, object value)[] stored)
    {
        // Exactly one of the two flags is set on the hub, and it decides which garage opens.
        menu.StartMenu(Keys(stored), hub =>
        {
            if (drone) hub.backForDroneMaintance = true;
            else hub.backForTractorMaintance = true;
        });
        // Returned as the shared base type. Tests that need the model or mesh arrays look up the
        // concrete container again, because those differ between the two.
        return drone ? menu.game.FindComponent<DroneContainer>() : menu.game.FindComponent<TractorContainer>();
    }

    /// <summary>
    /// Taken from the menu content, so the purchase tests follow a changed price. The repair costs,
    /// in contrast, are written out as 300 and 400 in the tests.
    /// </summary>
    static int PriceOf(bool drone, int index) => MenuContent.Garage.Of(drone)[index].price;

    static IntKey[] Owned(bool drone) => drone ? StoredKeys.DroneOwned : StoredKeys.TractorOwned;
    static IntKey[] Used(bool drone) => drone ? StoredKeys.DroneUsed : StoredKeys.TractorUsed;
    /// <summary>
    /// The tractor's selection keys say Truck, unlike its owned and used keys.
    /// </summary>
    static IntKey Selected(bool drone) => drone ? StoredKeys.DroneSelected : StoredKeys.TruckSelected;
    static IntKey LastSelected(bool drone) => drone ? StoredKeys.LastDroneSelected : StoredKeys.LastTruckSelected;

    [Fact]
    public void TractorGarage_FirstVisit_OwnsTractorZeroAndSellsTheOthers()
    {
        // Starts with nothing stored and goes through the level list, the way a new player
        // arrives, instead of using Open.
        menu.StartMenu();
        menu.OpenLevels("Tractor");
        menu.game.Click(Root + MainMenuScene.TractorLevels + "/Level1");
        var garage = menu.game.FindComponent<TractorContainer>();

        // Opening the garage stores ownership of the first tractor. The other two keys must not
        // even exist, which is stricter than reading as zero.
        Assert.Equal(1, StoredKeys.TractorOwned[0].Get());
        Assert.Equal(new[] { false, false }, new[] { StoredKeys.TractorOwned[1].Exists, StoredKeys.TractorOwned[2].Exists });
        Assert.Equal(0, garage.index);
        Assert.Equal("100 %", menu.TextOf(Tractors + "Condition/HealthPercentage"));
        Assert.True(menu.Shown(Tractors + "Next"));
        Assert.False(menu.Shown(Tractors + "Buy"));
        Assert.True(garage.tractors[0]!.activeSelf);
        Assert.True(garage.spec[0]!.activeSelf);

        foreach (int i in new[] { 1, 2 })
        {
            menu.game.Click(Tractors + "Right");
            Assert.Equal(i, garage.index);
            Assert.Equal(PriceOf(false, i).ToString(), menu.TextOf(Tractors + "Price/Amount"));
            Assert.True(menu.Shown(Tractors + "Buy") && menu.Shown(Tractors + "Price") && menu.Shown(Tractors + "Lock"));
            Assert.False(menu.Shown(Tractors + "Next"));
            Assert.True(garage.tractors[i]!.activeSelf && garage.spec[i]!.activeSelf);
            // Browsing has to hide the previous model and its specification as well as show the
            // new ones.
            Assert.False(garage.tractors[i - 1]!.activeSelf || garage.spec[i - 1]!.activeSelf);
        }
        menu.game.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CashBadge_FollowsTheStoredCash_WhateverChangesIt(bool drone)
    {
        Open(drone, ("Cash", 550));
        Assert.Equal("550", menu.TextOf(Screen(drone) + "Cash/Amount"));
        // A reward paid while the screen is open (an ad that closes over it) is not the garage's own doing.
        StoredKeys.Cash.Add(100);
        // A single frame, with no click on the garage, is enough for the badge to show 550 + 100 =
        // 650.
        menu.game.Step(1);
        Assert.Equal("650", menu.TextOf(Screen(drone) + "Cash/Amount"));
    }

    /// <summary>
    /// There are three tractors and four drones. Five presses of Left on the drones go 0, 3, 2, 1,
    /// 0, 3, so wrapping must work more than once.
    /// </summary>
    [Theory]
    [InlineData(false, "Left", 1, 2)]
    [InlineData(false, "Right", 3, 0)]
    [InlineData(true, "Left", 1, 3)]
    [InlineData(true, "Right", 4, 0)]
    [InlineData(true, "Left", 5, 3)]
    public void Browse_WrapsAroundTheList(bool drone, string button, int presses, int expected)
    {
        var garage = Open(drone);
        for (int i = 0; i < presses; i++) menu.game.Click(Screen(drone) + button);
        Assert.Equal(expected, garage.index);
        var models = drone ? menu.game.FindComponent<DroneContainer>().Drones : menu.game.FindComponent<TractorContainer>().tractors;
        // Exactly one model may be active, whichever way the index wrapped.
        for (int i = 0; i < models.Length; i++) Assert.Equal(i == expected, models[i]!.activeSelf);
    }

    /// <summary>
    /// Delta is added to the price to give the starting cash: 0 can just pay, -1 is one short.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    public void Purchase_PaysExactlyThePrice_AndRefusesOneLess(bool drone, int delta)
    {
        int price = PriceOf(drone, 1);
        Open(drone, ("Cash", price + delta));
        menu.game.Click(Screen(drone) + "Right");
        menu.game.Click(Screen(drone) + "Buy");

        bool bought = delta >= 0;
        // A refused purchase must leave the cash untouched; a successful one here leaves exactly
        // zero.
        Assert.Equal(bought ? 0 : price + delta, StoredKeys.Cash.Get());
        Assert.Equal(bought, Owned(drone)[1].IsSet);
        Assert.Equal(!bought, menu.Shown(Screen(drone) + "LowCash"));
        Assert.Equal(bought, menu.Shown(Screen(drone) + "Next"));
        Assert.Equal(!bought, menu.Shown(Screen(drone) + "Buy"));
        Assert.Equal(bought ? 1 : 0, Selected(drone).Get());
        // Buying is not confirming: the last confirmed vehicle stays the first one.
        Assert.Equal(0, LastSelected(drone).Get());
        Assert.Equal(bought ? "" : price.ToString(), menu.TextOf(Screen(drone) + "Price/Amount"));
        Assert.Equal((bought ? 0 : price + delta).ToString(), menu.TextOf(Screen(drone) + "Cash/Amount"));

        // Waits just past the message's time. In the paying cases it was never shown and must
        // still be hidden.
        menu.game.StepSeconds(VehicleGarage.LowCashSeconds + 0.1f);
        Assert.False(menu.Shown(Screen(drone) + "LowCash"));
    }

    [Fact]
    public void Reopening_AfterABuyWithoutNext_ShowsTheLastConfirmedTractor()
    {
        Open(false, ("Cash", 10_000));
        menu.game.Click(Tractors + "Right");
        menu.game.Click(Tractors + "Buy");
        Assert.Equal(1, StoredKeys.TruckSelected.Get());

        menu.game.Click(Tractors + "Back");
        Assert.True(menu.Shown(Root + MainMenuScene.TractorLevels));
        menu.game.Click(Root + MainMenuScene.TractorLevels + "/Level1");
        var garage = menu.game.FindComponent<TractorContainer>();
        // Reopening starts from the last confirmed tractor, 0, and puts the selected key back from
        // 1 to match. The purchase itself is kept.
        Assert.Equal(0, garage.index);
        Assert.Equal(0, StoredKeys.TruckSelected.Get());
        Assert.True(StoredKeys.TractorOwned[1].IsSet);
    }

    [Fact]
    public void LowCashMessage_StaysTwoSecondsAfterTheLastFailedAttempt()
    {
        Open(false, ("Cash", 10));
        menu.game.Click(Tractors + "Right");
        menu.game.Click(Tractors + "Buy");
        menu.game.StepSeconds(1f);
        menu.game.Click(Tractors + "Buy");
        // The attempts fail at 0 s and 1 s, and this brings the clock to 2.5 s. The first message
        // would have ended at 2 s, so seeing it proves that the second attempt restarted the time.
        // At 3.1 s it is gone.
        menu.game.StepSeconds(1.5f);
        Assert.True(menu.Shown(Tractors + "LowCash"));
        menu.game.StepSeconds(0.6f);
        Assert.False(menu.Shown(Tractors + "LowCash"));
        Assert.Equal(10, StoredKeys.Cash.Get());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    public void Repair_AtCountFour_TakesOneStepForThePrice(bool drone, int delta)
    {
        int cost = drone ? 400 : 300;
        // Vehicle 0 is the one worn, because BodyRenderer looks at the first vehicle's mesh.
        var garage = Open(drone, ("Cash", cost + delta), (Used(drone)[0].Name, 4));
        var hub = menu.game.Hub;

        // Worn out: 10 %, the worn look, the repair offer and no way on.
        Assert.Equal("10 %", menu.TextOf(Screen(drone) + "Condition/HealthPercentage"));
        Assert.Equal(0.1f, garage.HealthBar!.fillAmount, 3);
        Assert.True(menu.Shown(Screen(drone) + "Repair") && menu.Shown(Screen(drone) + "MaintanceMessage"));
        Assert.False(menu.Shown(Screen(drone) + "Next"));
        Assert.Same(garage.damagedMaterial[0], BodyRenderer(drone).material);
        Assert.Equal(cost.ToString(), menu.TextOf(Screen(drone) + "Repair/Cost"));

        // One paid repair takes the count from 4 to 3 and the bar from 10 % to 40 %, which is
        // enough to bring Next back.
        menu.game.Click(Screen(drone) + "Repair");
        bool paid = delta >= 0;
        Assert.Equal(paid ? 3 : 4, Used(drone)[0].Get());
        Assert.Equal(paid ? 0 : cost + delta, StoredKeys.Cash.Get());
        Assert.Equal(paid ? "40 %" : "10 %", menu.TextOf(Screen(drone) + "Condition/HealthPercentage"));
        Assert.Equal(paid, menu.Shown(Screen(drone) + "Next"));
        Assert.Equal(!paid, menu.Shown(Screen(drone) + "Repair"));
        Assert.Equal(!paid, menu.Shown(Screen(drone) + "LowCash"));
        Assert.Equal(paid, garage.repairSuccessParticals!.activeSelf);
        // The remaining checks concern the effects of a paid repair, so the refused cases end
        // here.
        if (!paid) return;
        // The hub keeps its own copy of the use count, which must follow the stored one.
        Assert.Equal(3, drone ? hub.CurrentDroneUsed : hub.CurrentTractorUsed);
        Assert.Same(garage.mainMaterial[0], BodyRenderer(drone).material);
        // Checks the effect 0.1 s before and 0.1 s after its set duration, so both too short and
        // too long a display fail.
        menu.game.StepSeconds(VehicleGarage.RepairEffectSeconds - 0.1f);
        Assert.True(garage.repairSuccessParticals.activeSelf);
        menu.game.StepSeconds(0.2f);
        Assert.False(garage.repairSuccessParticals.activeSelf);
    }

    /// <summary>
    /// The steps are uneven: each of the first three uses costs 20 points, but the fourth drops
    /// from 40 % to 10 %, and higher counts stay there.
    /// </summary>
    [Theory]
    [InlineData(0, "100 %", 1f, "green")]
    [InlineData(1, "80 %", 0.8f, "green")]
    [InlineData(2, "60 %", 0.6f, "yellow")]
    [InlineData(3, "40 %", 0.4f, "yellow")]
    [InlineData(4, "10 %", 0.1f, "red")]
    // Past the limit it reads as worn out, like the repair offer it gets.
    [InlineData(5, "10 %", 0.1f, "red")]
    public void Health_ShowsTheSameBarAsTheWinScreensPanel(int count, string text, float fill, string colour)
    {
        var garage = Open(false, ("1stTractorUsed", count));
        // The colours come from CurrentVehicleHealth itself, so the garage cannot drift from that
        // panel unnoticed.
        var expected = colour switch { "green" => CurrentVehicleHealth.Green, "yellow" => CurrentVehicleHealth.Yellow, _ => CurrentVehicleHealth.Red };
        Assert.Equal(text, menu.TextOf(Tractors + "Condition/HealthPercentage"));
        Assert.Equal(fill, garage.HealthBar!.fillAmount, 3);
        Assert.Equal(expected, garage.HealthBar.color);
    }

    /// <summary>
    /// Looks at the first mesh of the first vehicle, so it says nothing about the look of the
    /// others.
    /// </summary>
    Renderer BodyRenderer(bool drone) => drone
        ? menu.game.FindComponent<DroneContainer>().Drone1Meshes[0]!.GetComponent<Renderer>()!
        : menu.game.FindComponent<TractorContainer>().tractorMeshes[0]!.GetComponent<Renderer>()!;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Naxt_OnAWornTractor_ShowsTheMaintenanceMessageInsteadOfLoading(int count)
    {
        var garage = Open(false, ("1stTractorUsed", count));
        Assert.False(menu.Shown(Tractors + "Next"));
        // A count past the limit still offers the repair, so the tractor is never stuck.
        Assert.True(menu.Shown(Tractors + "Repair"));
        // The message is already up for a worn tractor. Hiding it first means that its return can
        // be credited to Naxt.
        menu.game.Find(Tractors + "MaintanceMessage").SetActive(false);

        // Called directly because the Next button is hidden at this count, so the method has to
        // refuse by itself.
        garage.Naxt();
        // Gives a wrongly started load a second in which to show itself.
        menu.game.StepSeconds(1f);
        Assert.False(menu.Shown(Root + MainMenuScene.Loading));
        Assert.True(menu.Shown(Tractors + "MaintanceMessage"));
        Assert.Equal(SceneNames.MainMenu, menu.game.ActiveScene);
        Assert.Equal(0, StoredKeys.LastTruckSelected.Get());
    }

    [Fact]
    public void Repair_FromAboveTheLimit_NeedsOneStepPerUse()
    {
        // Two repairs at 300 leave 1000 - 600 = 400. The first only brings the count from 5 to 4,
        // which is still worn out; the second reaches 3 and frees Next.
        Open(false, ("Cash", 1000), ("1stTractorUsed", 5));
        menu.game.Click(Tractors + "Repair");
        Assert.Equal(4, StoredKeys.TractorUsed[0].Get());
        Assert.True(menu.Shown(Tractors + "Repair"));
        Assert.False(menu.Shown(Tractors + "Next"));
        menu.game.Click(Tractors + "Repair");
        Assert.Equal(3, StoredKeys.TractorUsed[0].Get());
        Assert.True(menu.Shown(Tractors + "Next"));
        Assert.Equal(400, StoredKeys.Cash.Get());
    }

    [Fact]
    public void BuyingAWornVehicle_StillNeedsARepairBeforeNext()
    {
        // A tractor lent for one level comes back with that level's wear.
        int price = PriceOf(false, 2);
        // The cash covers the purchase and one 300 repair exactly, hence the zero at the end.
        Open(false, ("Cash", price + 300), ("3rdTractorUsed", 4));
        // One press of Left wraps from tractor 0 to index 2, the one whose wear was stored above.
        menu.game.Click(Tractors + "Left");
        menu.game.Click(Tractors + "Buy");
        Assert.True(StoredKeys.TractorOwned[2].IsSet);
        Assert.False(menu.Shown(Tractors + "Next"));
        menu.game.Click(Tractors + "Repair");
        Assert.True(menu.Shown(Tractors + "Next"));
        Assert.Equal(0, StoredKeys.Cash.Get());
    }

    [Fact]
    public void Next_OnAnOwnedTractor_ConfirmsItAndLoadsTheTractorCareer()
    {
        // Both selection keys start at 0, so finding 1 in them later must come from browsing to
        // the second tractor and pressing Next.
        var garage = Open(false, ("Tractor2", 1), ("TruckSelected", 0), ("LastTruckSelected", 0));
        menu.game.Click(Tractors + "Right");
        menu.game.Click(Tractors + "Next");

        Assert.Equal(1, StoredKeys.TruckSelected.Get());
        Assert.Equal(1, StoredKeys.LastTruckSelected.Get());
        Assert.Equal(SceneNames.TractorCareer, menu.game.FindComponent<LoadingScreen>().sceneName);
        Assert.False(garage.gameObject.activeSelf);
        Assert.True(menu.Shown(Root + MainMenuScene.Loading));
        // The loading screen comes first and the scene changes later, so the test steps on, for up
        // to three seconds.
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.TractorCareer, 3f);
    }

    [Fact]
    public void Next_OnAnOwnedDrone_ConfirmsItAndLoadsTheDroneCareer()
    {
        // With nothing stored, Next can still be used on the first drone, so it counts as owned
        // from the first visit.
        var garage = Open(true);
        menu.game.Click(Drones + "Next");

        Assert.Equal(SceneNames.DroneCareer, menu.game.FindComponent<LoadingScreen>().sceneName);
        Assert.Equal(0, StoredKeys.LastDroneSelected.Get());
        Assert.False(garage.gameObject.activeSelf);
        menu.game.StepUntil(() => menu.game.ActiveScene == SceneNames.DroneCareer, 3f);
        // Narrower than AssertNoErrors: only errors that mention the drone career scene fail the
        // test.
        Assert.DoesNotContain(menu.game.Errors, e => e.Contains(SceneNames.DroneCareer, StringComparison.Ordinal));
    }

    [Fact]
    public void Back_ReturnsToTheLevelSelectionWithTheMenuMusic()
    {
        var garage = Open(false);
        Assert.Same(garage.tractorClip, garage.bgAudio!.clip);
        menu.game.Click(Tractors + "Back");
        Assert.False(garage.gameObject.activeSelf);
        Assert.False(menu.Shown(Root + MainMenuScene.TractorGarage));
        Assert.True(menu.Shown(Root + MainMenuScene.TractorLevels));
        // Opening the garage put its own clip on the music source, so Back must put the menu's
        // clip in its place and leave it playing.
        Assert.Same(garage.mainMenuclip, garage.bgAudio.clip);
        Assert.True(garage.bgAudio.isPlaying);
    }

    [Fact]
    public void CustomizationController_LabelsTheSliderValue_AndFollowsEveryChange()
    {
        menu.game.AddScene("Slider", static () =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var slider = UiFactory.CreateSlider(canvas.transform, "Slider", 0f, 10f, 2.5f);
            var label = UiFactory.CreateText(canvas.transform, "Label", "");
            // The object is inactive while the component is added, so its label is assigned before
            // its enable code can run.
            slider.gameObject.SetActive(false);
            slider.gameObject.AddComponent<CustomizationController>().value = label;
            slider.gameObject.SetActive(true);
        });
        menu.game.Start("Slider");
        var slider = menu.game.FindComponent<Slider>();
        var label = menu.game.Find("Canvas/Label").GetComponent<Text>()!;
        // The label already shows the starting value, before any change event from the slider.
        Assert.Equal("2.5", label.text);
        slider.value = 7f;
        Assert.Equal("7", label.text);
        // Shown again: one subscription, still following.
        slider.gameObject.SetActive(false);
        slider.gameObject.SetActive(true);
        slider.value = 4f;
        Assert.Equal("4", label.text);
        // A handler left behind by disabling would make this 2. The text check alone would miss
        // it, since both handlers would write the same label.
        Assert.Equal(1, slider.onValueChanged.listenerCount);
    }
}
