using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Util;

/// <summary>
/// Switches the event log on or off and watches for the hidden gesture: five long swipes to the right in a row
/// turn <see cref="_cheatActivated"/> on.
/// </summary>
public sealed class LogSettings : Singleton<LogSettings>
{
    /// <summary>Swipes to the right that make the gesture.</summary>
    public const int SwipesForCheat = 5;

    public bool isActive = true;
    /// <summary>First and last touch position of the current swipe, in pixels.</summary>
    public Vector3 _fp, _lp;
    /// <summary>Travel beyond which a touch counts as a swipe: 15 % of the screen height.</summary>
    public float _dragDistance;
    public bool _cheatActivated = true;
    public int _touchCounter;

    protected override void Awake()
    {
        Logger.IsActivated = isActive;
        Logger.CreateFileIfMissing();
    }

    protected override void Start() => _dragDistance = Screen.height * 15 / 100;

    protected override void Update()
    {
        if (Input.touchCount == 1)
        {
            var touch = Input.GetTouch(0);
            var position = new Vector3(touch.position, 0f);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    _fp = position;
                    _lp = position;
                    break;
                case TouchPhase.Moved:
                    _lp = position;
                    break;
                case TouchPhase.Ended:
                    _lp = position;
                    EndTouch();
                    break;
            }
        }
        _cheatActivated = _touchCounter == SwipesForCheat;
    }

    void EndTouch()
    {
        float dx = _lp.X - _fp.X, dy = _lp.Y - _fp.Y;
        if (MathF.Abs(dx) > _dragDistance || MathF.Abs(dy) > _dragDistance)
        {
            bool rightSwipe = MathF.Abs(dx) > MathF.Abs(dy) && dx > 0;
            if (rightSwipe && _touchCounter < SwipesForCheat) _touchCounter++;
            else _touchCounter = 0;
        }
        else
        {
            Debug.Log("Tap");
        }
    }
}
