using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Classic;
using Furrow.Game.Core;
using Furrow.Game.Prefabs.Hud;
using Furrow.Game.Prefabs.Menus;
using Furrow.Game.UI;
using static Furrow.Game.Prefabs.Hud.HudKit;

namespace Furrow.Game.Scenes;

/// <summary>
/// The HUD of a classic level: the objective card it opens with, then the level's name, the clock, pause and
/// the driving layouts with their switch; the pause menu, the time-up offer and the banner shown while a
/// scripted run works the plot.
/// </summary>
internal static class ClassicHud
{
    public const string ObjectivesName = "Objectives", PlayName = "Play", DrivingName = "Driving HUD", ClockName = "Clock";
    const float ClockWidth = 200f;

    public sealed class Refs
    {
        public GameObject root = null!;
        public GameObject workBanner = null!;
    }

    /// <summary>
    /// Builds the HUD for <paramref name="data"/>; <paramref name="workScene"/> is the scripted work scene, shown
    /// while the truck works the plot on its own.
    /// </summary>
    public static Refs Build(ClassicLevelData data, GameObject workScene)
    {
        var r = new Refs();
        var canvas = UiFactory.CreateCanvas("HUD Canvas");
        canvas.gameObject.SetActive(false);
        r.root = canvas.gameObject;
        var t = canvas.transform;
        var click = MenuUi.ClickSource(t);

        var driving = UiFactory.CreateRect(DrivingName, t);
        UiFactory.Stretch(driving);
        driving.gameObject.SetActive(false);
        var top = BelowBanner(driving);
        // From the left edge to just short of the clock, so a square or portrait window, whose canvas is narrow,
        // narrows the title instead of running it into the clock; a long name shrinks to fit.
        var title = Pill(top, "Title", V(0, 1), V(360, 56), V(24, -24));
        title.rectTransform.anchorMax = V(0.5f, 1);
        title.rectTransform.offsetMin = V(24, -80);
        title.rectTransform.offsetMax = V(-ClockWidth / 2 - 12, -24);
        var name = Label(title.transform, "Text", "Level " + data.level.ToString(CultureInfo.InvariantCulture) + " · " + data.title, 24, V(0.5f, 0.5f), V(340, 48), Vector2.Zero);
        UiFactory.Stretch(name.rectTransform, 10f);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 15;
        name.resizeTextMaxSize = 24;
        var clockPill = Pill(top, "Clock Pill", V(0.5f, 1), V(ClockWidth, 60), V(0, -22));
        Icon(clockPill.transform, "Icon", HudIcons.Timer, V(0, 0.5f), V(44, 44), V(8, 0));
        var clockText = Label(clockPill.transform, ClockName, "", 30, V(0.5f, 0.5f), V(130, 52), V(22, 0));
        var clock = clockText.gameObject.AddComponent<LevelTime>();
        clock.levelTime = data.time;
        clock.textMesh = clockText;
        var layouts = ControlSwitcherHud.Place(driving, V(0.5f, 0f), V(0, 40));
        // The truck drives itself through a work run: its controls go away until it hands them back.
        workScene.AddComponent<HideWhileOpen>().target = layouts.gameObject;
        // In the top row beside the clock: the bottom centre is the switch's, and just above it the tool rides
        // on wide windows. It reads the working truck while the player's truck is put away for a run.
        var tractor = GameObject.Find(ClassicLevelScene.PlayerTractorName);
        var worker = workScene.GetComponentInChildren<WorkRun>(includeInactive: true)?.gameObject;
        Speedometer(top, V(0.5f, 1), V(190, -23), () => tractor.IsAlive() && tractor!.activeInHierarchy ? tractor : worker);

        var pause = PausePanel(t, click);
        var pauseButton = RoundButton(top, "Pause", HudIcons.Pause, 72, V(1, 1), V(-24, -24));
        pauseButton.onClick.AddListener(pause.Pause);
        clock.revivePanel = TimeUpPanel(t, clock, pause);

        var brief = Objectives(t, data, driving.gameObject);
        // Along the bottom, where the driving controls were: the work camera looks down on the cab from behind,
        // so anything hung under the top row sits on it.
        r.workBanner = Pill(t, "Work Banner", V(0.5f, 0), V(520, 56), V(0, 40)).gameObject;
        Label(r.workBanner.transform, "Text", "Your truck is at work, watch it go!", 24, V(0.5f, 0.5f), V(500, 48), Vector2.Zero);
        r.workBanner.SetActive(false);
        brief.transform.SetAsLastSibling();
        return r;
    }

    static GameObject Objectives(Transform t, ClassicLevelData data, GameObject driving)
    {
        var screen = OpeningLayer(t, ObjectivesName);
        var card = Card(screen, "Card", V(640, 400), "Level " + data.level.ToString(CultureInfo.InvariantCulture) + ": " + data.title, UiTheme.DeepGreen);
        // Hung from the banner's slot rather than centred, so the truck below stays in view on wide windows,
        // where the canvas is shortest.
        var cardRect = card.rectTransform;
        At(cardRect, V(0.5f, 1f), cardRect.sizeDelta, V(0, -UI.BannerSlots.TopReserve));
        if (screen.Find("Card Shadow") is RectTransform shadow) At(shadow, V(0.5f, 1f), shadow.sizeDelta, V(0, -UI.BannerSlots.TopReserve - 2));
        Body(card.transform, "Brief", data.brief, 22, V(0.5f, 1f), V(560, 80), V(0, -92), TextAnchor.MiddleCenter, UiTheme.Ink);
        var goals = screen.gameObject.AddComponent<objectives>();
        goals.objectiveScreen = screen.gameObject;
        goals.steeringWheel = driving;
        var jobs = objectives.JobsOf(data.level);
        (objectives.Job job, ClassicJob kind)[] order = { (objectives.Job.Planer, ClassicJob.Planer), (objectives.Job.Harvest, ClassicJob.Harvest),
            (objectives.Job.Hull, ClassicJob.Hull), (objectives.Job.Seed, ClassicJob.Seed), (objectives.Job.Parking, ClassicJob.Parking) };
        int shown = 0, count = 0;
        foreach (var (job, _) in order) if (jobs.HasFlag(job)) count++;
        foreach (var (job, kind) in order)
        {
            var icon = Pill(card.transform, job + " Icon", V(0.5f, 0.5f), V(96, 96), V((shown - (count - 1) / 2f) * 116f, -36f), UiTheme.CreamDark, 20f);
            Icon(icon.transform, "Picture", ClassicArt.JobIcon(kind), V(0.5f, 0.5f), V(76, 76), Vector2.Zero);
            icon.gameObject.SetActive(false);
            if (jobs.HasFlag(job)) shown++;
            switch (job)
            {
                case objectives.Job.Planer: goals.planer = icon.gameObject; break;
                case objectives.Job.Harvest: goals.harvest = icon.gameObject; break;
                case objectives.Job.Hull: goals.hull = icon.gameObject; break;
                case objectives.Job.Seed: goals.seed = icon.gameObject; break;
                default: goals.parking = icon.gameObject; break;
            }
        }
        WideButton(card.transform, PlayName, "Start", UiTheme.PrimaryButton, V(0.5f, 0f), V(260, 70), V(0, 30), HudIcons.Play, goals.Play);
        return screen.gameObject;
    }

    static PauseMenuScript PausePanel(Transform t, GameObject click)
    {
        var screen = UiFactory.CreateRect("Pause Menu", t);
        UiFactory.Stretch(screen);
        Shade(screen);
        var card = Card(screen, "Card", V(460, 380), "Paused", UiTheme.DeepGreen);
        // The menu listens for Esc from a carrier that stays on; the panel only shows while paused.
        var pause = new GameObject("Pause Control", t).AddComponent<PauseMenuScript>();
        pause.panel = screen.gameObject;
        pause.buttonclick = click;
        pause.resumeButton = WideButton(card.transform, "Resume", "Resume", UiTheme.PrimaryButton, V(0.5f, 1f), V(320, 66), V(0, -110), HudIcons.Play).gameObject;
        pause.restartButton = WideButton(card.transform, "Restart", "Restart", UiTheme.Wheat, V(0.5f, 1f), V(320, 66), V(0, -190), HudIcons.Restart).gameObject;
        pause.mainMenuButton = WideButton(card.transform, "MainMenu", "Main menu", UiTheme.SecondaryButton, V(0.5f, 1f), V(320, 66), V(0, -270), HudIcons.Home).gameObject;
        foreach (var b in new[] { pause.resumeButton, pause.restartButton, pause.mainMenuButton })
        {
            var go = b;
            go.GetComponent<Button>()!.onClick.AddListener(() => pause.buttonFunctions(go));
        }
        screen.gameObject.SetActive(false);
        return pause;
    }

    static GameObject TimeUpPanel(Transform t, LevelTime clock, PauseMenuScript pause)
    {
        var screen = UiFactory.CreateRect("Time Up", t);
        UiFactory.Stretch(screen);
        Shade(screen);
        var card = Card(screen, "Card", V(560, 320), "Out of time!", UiTheme.BarnRed);
        Body(card.transform, "Text", "Watch a short video for a fresh clock, or see how you did.", 22, V(0.5f, 1f), V(480, 70), V(0, -110), TextAnchor.MiddleCenter, UiTheme.Ink);
        // The offer watches the clock from a carrier that stays on; the panel itself starts hidden.
        var offer = new GameObject("Time Up Watch", t).AddComponent<TimeUpOffer>();
        offer.clock = clock;
        offer.panel = screen.gameObject;
        offer.pause = pause;
        offer.yesButton = WideButton(card.transform, "Yes", "More time", UiTheme.Wheat, V(0.5f, 0f), V(220, 66), V(-120, 34), HudIcons.Video, offer.Yes).gameObject;
        WideButton(card.transform, "No", "Results", UiTheme.SecondaryButton, V(0.5f, 0f), V(220, 66), V(120, 34), HudIcons.Flag, offer.No);
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }
}
