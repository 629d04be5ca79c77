using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;
using Furrow.Testing;

namespace Furrow.Game.Tests.Env2;

/// <summary>The use key pressed behind the fade of boarding the parked tractor, in the tractor career's first level.</summary>
public sealed class BoardingFadeKeyTests
{
    [Theory]
    [InlineData(KeyCode.E)]
    [InlineData(KeyCode.Return)]
    public void UseKey_PressedDuringTheBoardingFade_ClosesTheNextMessage_OnceTheFadeHasCleared(KeyCode key)
    {
        using var game = new GameHarness();
        game.Start(SceneNames.TractorCareer, configure: hub => hub.levelNum = 1);
        var manager = game.FindComponent<LevelManager>();
        var messages = game.FindComponent<TutorialScreen>();
        var fader = Game_Controller.Instance.ref_UIFader!;
        // The first level opens on foot, with no card to close: the opening fade clears and the player walks.
        game.StepUntil(() => !fader.isFading && manager.tpCharacter is { activeInHierarchy: true }, 6f);
        var parked = Array.Find(EngineObject.FindObjectsOfType<TriggerCol>(), t => t.toolType == TriggerCol.ToolType.None)!;
        Assert.Null(manager.CurrentVehicle);
        Assert.False(fader.isFading);

        // Walk onto the parked tractor: the screen fades while the player takes the seat.
        var walker = manager.tpCharacter!;
        walker.GetComponent<Rigidbody>()!.position = parked.transform.position;
        walker.transform.position = parked.transform.position;
        game.StepUntil(() => fader.isFading, 2f);
        game.PressKey(key);
        game.StepSeconds(TriggerCol.BoardingWait + 0.1f);
        Assert.NotNull(manager.CurrentVehicle);
        var next = messages.panelImg[6]!;
        Assert.True(next.activeInHierarchy, "boarding shows the next message while the screen clears");
        Assert.True(fader.isFading);

        // The press waited: it acts on that message once the player can see it, and not before.
        game.StepUntil(() => !fader.isFading, 5f);
        game.Step(3);
        Assert.False(next.activeInHierarchy);
    }
}
