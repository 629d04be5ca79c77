using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Our reading of the fence detector's flags: when a strolling animal's nose meets an obstacle it is sent a few
/// metres to the side the detector advises, unless that side is too close to a fence, in which case it goes
/// the other way. Alarmed animals are left to their own route.
/// </summary>
public sealed class FenceSteering : Behaviour
{
    /// <summary>How far to the side, and how far ahead, the sidestep aims.</summary>
    public float sidestep = 6f, ahead = 2f;

    Animal_AI? animal;
    AIFenceDetector? detector;
    bool wasTurning;

    /// <summary>Times the animal was sent aside (tests read it).</summary>
    public int sidesteps { get; private set; }

    protected override void Awake()
    {
        animal = GetComponent<Animal_AI>();
        detector = GetComponent<AIFenceDetector>();
    }

    protected override void Update()
    {
        if (animal == null || detector == null) return;
        bool turning = detector.TurnRight || detector.TurnLeft;
        // Act once per encounter: the flags stay up while the obstacle is in front.
        if (turning && !wasTurning && animal.ref_enemyMode == Animal_AI.enemyMode.happy && animal.ref_enemyStatus == Animal_AI.enemyStatus.petroling)
        {
            float side = Side(detector);
            if (side != 0)
            {
                var t = transform;
                animal.SetTarget(t.position + t.right * (side * sidestep) + t.forward * ahead);
                sidesteps++;
            }
        }
        wasTurning = turning;
    }

    /// <summary>+1 to go right, -1 to go left, 0 when both sides are hemmed in.</summary>
    public static float Side(AIFenceDetector d)
    {
        bool right = d.TurnRight && !d.AvoidRightTurn;
        bool left = d.TurnLeft && !d.AvoidLeftTurn;
        if (right) return 1;
        if (left) return -1;
        // The advised side is too close to a fence: the other one, if it is clear.
        if (d.TurnRight && !d.AvoidLeftTurn) return -1;
        if (d.TurnLeft && !d.AvoidRightTurn) return 1;
        return 0;
    }
}
