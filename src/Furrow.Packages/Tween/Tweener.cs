using Furrow.Engine;

namespace Furrow.Packages.Tween;

/// <summary>
/// Steps every playing tween once per frame, in Update on the main thread, on game time or (for unscaled
/// tweens) real time. It lives on a hidden object kept across scene loads, created by the first tween played.
/// A steady frame allocates nothing.
/// </summary>
public sealed class Tweener : Behaviour
{
    /// <summary>Name of the runner's object.</summary>
    public const string ObjectName = "-Tweener";

    static Tweener? runner;
    internal static readonly List<Tween> Active = new(64);

    /// <summary>Tweens played and not finished yet.</summary>
    public static int activeCount => Active.Count;

    internal static void Add(Tween tween)
    {
        if (!runner.IsAlive())
        {
            // The previous run's tweens died with its runner (a runtime reset); start clean.
            DropAll();
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            runner = go.AddComponent<Tweener>();
        }
        if (tween.registered) return;
        tween.registered = true;
        Active.Add(tween);
    }

    protected override void Update()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int keep = 0;
        // Tweens played by a completion callback land at the end of the list and are stepped this frame too.
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            bool alive;
            try { alive = t.Tick(t.ignoreTimeScale ? unscaled : scaled); }
            catch (Exception e)
            {
                Debug.LogException(e, "Tween");
                t.Kill();
                alive = false;
            }
            if (alive) Active[keep++] = t;
            else t.registered = false;
        }
        Active.RemoveRange(keep, Active.Count - keep);
    }

    protected override void OnDestroy()
    {
        if (runner == this)
        {
            runner = null;
            DropAll();
        }
    }

    static void DropAll()
    {
        foreach (var t in Active)
        {
            t.Kill();
            t.registered = false;
        }
        Active.Clear();
    }
}
