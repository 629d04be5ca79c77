/*
 * Drives one or two animals at a time through patrol, alarm, flight, chase, attack, injury and
 * death, and reads their public state after stepping the game. Most tests first call
 * PastFirstSecond, since an animal acting earlier works with a stored distance of zero and is
 * alarmed at once. They then place the animal, step a frame so it settles, move the vehicle and
 * step again. Timed states are checked just before and just after their limit, which pins down the
 * delay as well as the outcome.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Prefabs.Animals;
using static Furrow.Game.AI.Animal_AI;

namespace Furrow.Game.Tests.AI;

/// <summary>The animal's state machine, played frame by frame against a vehicle the test moves.</summary>
public sealed class AnimalStateTests : AnimalFixture
{
    /// <summary>
    /// PastFirstSecond is left out on purpose: the vehicle stands far off at (60, 60), yet the
    /// unmeasured distance of zero counts as within the alert threshold.
    /// </summary>
    [Fact]
    public void FirstSecond_StoredDistanceIsZero_CalmAnimalFleesAtOnce()
    {
        var cow = Animal(AnimalKind.Cow, Vector3.Zero);
        game.Step(2);

        Assert.True(cow.is_Alert);
        Assert.Equal(enemyMode.aggressive, cow.ref_enemyMode);
        Assert.Equal(enemyStatus.fake_petroling, cow.ref_enemyStatus);
        Assert.Equal(cow.fake_chase_speed, cow.speed);
        Assert.True(Playing(cow, "run"));
    }

    [Fact]
    public void FirstSecond_AttackingAnimal_PatrollingChasesButIdleStaysIdle()
    {
        var patrolling = Animal(AnimalKind.Bull, Vector3.Zero);
        // The status is set in the configure callback, before the animal is activated. Alarm still
        // makes it aggressive, but only the patrolling bull gains a target.
        var idle = Animal(AnimalKind.Bull, new Vector3(10, 0, 0), a => a.ref_enemyStatus = enemyStatus.idle);
        game.Step(2);

        Assert.Equal(enemyStatus.chasing, patrolling.ref_enemyStatus);
        Assert.Equal(vehicle.transform.position, patrolling.current_Target);
        Assert.Equal(enemyStatus.idle, idle.ref_enemyStatus);
        Assert.Equal(enemyMode.aggressive, idle.ref_enemyMode);
        Assert.Equal(Vector3.Zero, idle.current_Target);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.05f, false)]
    public void AfterFirstSecond_AlertsAtTheThresholdAndNotBeyond(float beyond, bool alerted)
    {
        PastFirstSecond();
        // Zero speed holds the sheep in place, so the distance set up below is exact.
        var sheep = Animal(AnimalKind.Sheep, Vector3.Zero, a => a.basic_speed = 0f);
        game.Step(3);
        Assert.False(sheep.is_Alert);
        Assert.Equal(enemyStatus.petroling, sheep.ref_enemyStatus);

        var at = sheep.transform.position;
        // The gap lies along X only, because PutVehicle lifts the vehicle to the animal's own
        // height. Exactly the threshold must alert; 5 cm more must not.
        PutVehicle(new Vector3(at.X + sheep.alert_Threshold + beyond, 0, at.Z));
        game.Step(1);
        Assert.Equal(alerted, sheep.is_Alert);
        Assert.Equal(alerted ? enemyMode.aggressive : enemyMode.happy, sheep.ref_enemyMode);
    }

    [Fact]
    public void CalmAnimal_Patrols_PickingANewPointOnArrival()
    {
        PastFirstSecond();
        var pig = Animal(AnimalKind.Pig, Vector3.Zero, a => a.basic_speed = 4f);
        game.Step(1);
        var first = pig.current_Target;
        game.StepUntil(() => pig.current_Target != first, 30f);

        Assert.Equal(enemyStatus.petroling, pig.ref_enemyStatus);
        Assert.Equal(enemyMode.happy, pig.ref_enemyMode);
        Assert.True(Playing(pig, "walk"));
    }

    [Fact]
    public void CalmAnimal_FleesToADecoyPoint_ThenCalmsDownAfterFiveSeconds()
    {
        PastFirstSecond();
        // So small a reach keeps the sheep from counting as arrived at its decoy point, which
        // would end the flight before the calm-down timer does.
        var sheep = Animal(AnimalKind.Sheep, Vector3.Zero, a => a.attacking_Dist = 0.01f);
        game.Step(1);
        // PutVehicle adds SensorHeight and the sheep's position already includes it, so it is
        // subtracted here to leave a flat 5 m.
        PutVehicle(sheep.transform.position + new Vector3(5, -AnimalPrefab.SensorHeight, 0));
        game.Step(1);
        Assert.Equal(enemyStatus.fake_petroling, sheep.ref_enemyStatus);
        var decoy = sheep.current_Target;
        Assert.True(Vector3.Distance(decoy, sheep.transform.position) > 0.5f, "the flight goes somewhere");

        // With the vehicle far away nothing renews the alarm. The sheep must still be aggressive
        // 0.2 s before the limit and calm 0.2 s after it.
        PutVehicle(new Vector3(70, 0, -70));
        game.StepSeconds(CalmDownSeconds - 0.2f);
        Assert.Equal(enemyMode.aggressive, sheep.ref_enemyMode);
        game.StepSeconds(0.4f);

        Assert.Equal(enemyStatus.petroling, sheep.ref_enemyStatus);
        Assert.Equal(enemyMode.happy, sheep.ref_enemyMode);
        Assert.Equal(sheep.basic_speed, sheep.speed);
        Assert.False(sheep.is_Alert);
        Assert.True(Playing(sheep, "walk"));
    }

    [Fact]
    public void CalmAnimal_ReachingItsDecoyPoint_TurnsIdleAndHappy_KeepingItsRun()
    {
        PastFirstSecond();
        // A reach of 200 m covers any decoy point on this meadow, so arrival needs no walking.
        var hen = Animal(AnimalKind.Chicken, Vector3.Zero, a => a.attacking_Dist = 200f);
        game.Step(1);
        PutVehicle(hen.transform.position + new Vector3(3, -AnimalPrefab.SensorHeight, 0));
        game.Step(1);
        // Within reach of any decoy point at once: the flight ends on the next frame step.
        PutVehicle(new Vector3(70, 0, -70));
        game.Step(1);

        Assert.Equal(enemyMode.happy, hen.ref_enemyMode);
        Assert.False(hen.is_Alert);
        // Arriving ends the alarm but does not restore basic_speed, unlike calming down by the
        // timer.
        Assert.Equal(hen.fake_chase_speed, hen.speed);
    }

    [Fact]
    public void AttackingAnimal_ChasesAttacksForFourSeconds_RunsToADecoy_AndChasesAgain()
    {
        PastFirstSecond();
        var dog = Animal(AnimalKind.Dog, Vector3.Zero);
        game.Step(1);
        PutVehicle(dog.transform.position + new Vector3(12, -AnimalPrefab.SensorHeight, 0));
        game.Step(1);
        Assert.Equal(enemyStatus.chasing, dog.ref_enemyStatus);
        Assert.Equal(dog.player_chase_speed, dog.speed);
        Assert.True(Playing(dog, "run"));

        // The dog has to run the 12 m first, so the attack is awaited by condition. Only from that
        // moment can AttackSeconds be measured.
        game.StepUntil(() => dog.ref_enemyStatus == enemyStatus.attacking, 10f);
        Assert.False(dog.can_Move);
        Assert.True(Playing(dog, "attack"));
        Assert.True(dog.ref_agent!.isStopped);
        // Still attacking 0.1 s before the limit, and past it 0.1 s after.
        game.StepSeconds(AttackSeconds - 0.1f);
        Assert.Equal(enemyStatus.attacking, dog.ref_enemyStatus);
        game.StepSeconds(0.2f);

        Assert.Equal(enemyStatus.fake_chasing, dog.ref_enemyStatus);
        Assert.Equal(dog.fake_chase_speed, dog.speed);
        Assert.True(dog.can_Move);
        // The target must have moved off the vehicle, or the run to a decoy would be just another
        // chase.
        Assert.NotEqual(vehicle.transform.position, dog.current_Target);

        game.StepUntil(() => dog.ref_enemyStatus == enemyStatus.fake_attacking, 30f);
        // The re-chase waits for a later frame even with no delay.
        game.Step(1);
        Assert.Equal(enemyStatus.chasing, dog.ref_enemyStatus);
        Assert.Equal(dog.player_chase_speed, dog.speed);
        Assert.Equal(enemyMode.aggressive, dog.ref_enemyMode);
    }

    /// <summary>
    /// Attacking and other kinds recover after different delays and into different states: the bull
    /// gives chase, the cow flees.
    /// </summary>
    [Theory]
    [InlineData(AnimalKind.Bull, HitRecoverAttacking, enemyStatus.chasing)]
    [InlineData(AnimalKind.Cow, HitRecoverOther, enemyStatus.fake_petroling)]
    public void Damage_LeavingHealth_StandsWithHit_ThenRecovers(AnimalKind kind, float recover, enemyStatus after)
    {
        PastFirstSecond();
        var animal = Animal(kind, Vector3.Zero);
        game.Step(1);
        float before = animal.health;
        animal.ApplyDamage(10);

        Assert.Equal(before - 10, animal.health);
        Assert.False(animal.can_Move);
        Assert.True(animal.is_Alert);
        Assert.True(Playing(animal, "hit"));
        game.StepSeconds(recover - 0.05f);
        // The hit does not change the status by itself; the animal keeps petroling until the
        // recovery delay has run out.
        Assert.Equal(enemyStatus.petroling, animal.ref_enemyStatus);
        game.StepSeconds(0.1f);
        Assert.Equal(enemyMode.aggressive, animal.ref_enemyMode);
        Assert.Equal(after, animal.ref_enemyStatus);
    }

    [Fact]
    public void Death_StopsFallsSoundsAndShowsTheDeathView_ThenTheBodyGoes()
    {
        PastFirstSecond();
        var cow = Animal(AnimalKind.Cow, Vector3.Zero);
        game.Step(1);
        var voice = cow.GetComponent<AudioSource>()!;
        // The cast drops any fraction, so this kills only because health is a whole number; 100.5
        // would leave 0.5.
        cow.ApplyDamage((int)cow.health);

        Assert.True(cow.is_Died);
        Assert.Equal(enemyStatus.death, cow.ref_enemyStatus);
        Assert.False(cow.can_Move);
        Assert.True(cow.ref_agent!.isStopped);
        Assert.True(Playing(cow, "death"));
        Assert.Equal(1, voice.oneShotCount);
        game.Step(1);
        Assert.True(cow.effect_camera!.activeSelf);

        // Further damage and a second death call must not play the fall again, so the sound count
        // stays at one.
        cow.ApplyDamage(50);
        cow.emeyDied();
        Assert.Equal(1, voice.oneShotCount);
        game.StepSeconds(DeathSeconds + 0.1f);
        Assert.False(EngineObject.Exists(cow.gameObject));
    }

    [Fact]
    public void DelayedCalls_OnADeadAnimal_ChangeNothing()
    {
        PastFirstSecond();
        var bull = Animal(AnimalKind.Bull, Vector3.Zero);
        game.Step(1);
        bull.ApplyDamage(1);
        // These calls are queued while the bull lives and come due after it has died. Each would
        // otherwise change its mode, status or movement.
        bull.Invoke(nameof(Animal_AI.hulk_Mode), 0.1f);
        bull.Invoke(nameof(Animal_AI.chase_target_Again), 0.1f);
        bull.Invoke(nameof(Animal_AI.be_Cool_nonAttackingAnimal), 0.1f);
        bull.emeyDied();
        game.StepSeconds(1f);

        Assert.Equal(enemyStatus.death, bull.ref_enemyStatus);
        Assert.Equal(enemyMode.happy, bull.ref_enemyMode);
        Assert.False(bull.can_Move);
    }

    [Fact]
    public void ProjectileDeath_KeepsArrowAndBloodOnTheSpine_ThenDropsThem()
    {
        PastFirstSecond();
        var pig = Animal(AnimalKind.Pig, Vector3.Zero);
        game.Step(1);
        var arrow = new GameObject("Arrow");
        var blood = new GameObject("Blood");
        // Both objects hang on the spine while the body lies there. They must be detached before
        // the body is destroyed, because destroying a parent takes its children along. The arrow
        // ends up hidden and the blood stays visible.
        pig.emeyDied(arrow, blood);

        Assert.Same(pig.spine, arrow.transform.parent);
        Assert.Same(pig.spine, blood.transform.parent);
        game.StepSeconds(DeathSeconds + 0.1f);
        Assert.Null(arrow.transform.parent);
        Assert.Null(blood.transform.parent);
        Assert.False(arrow.activeSelf);
        Assert.True(blood.activeSelf);
        Assert.False(EngineObject.Exists(pig.gameObject));
    }

    [Fact]
    public void Calls_ComeNowAndThenThroughASpatialVoice_AndStopAtDeath()
    {
        PastFirstSecond();
        var cow = Animal(AnimalKind.Cow, Vector3.Zero, a =>
        {
            var c = a.GetComponent<AnimalCalls>()!;
            // Equal bounds remove the randomness: a call is due every 0.2 s, enough for several
            // within the second stepped below.
            c.minGap = c.maxGap = 0.2f;
        });
        var voice = cow.GetComponent<AudioSource>()!;
        Assert.Equal(1f, voice.spatialBlend);
        Assert.True(voice.maxDistance < 100f, "a far herd is not heard");
        Assert.Equal(SoundBank.Get(FarmLifeSounds.Moo), cow.GetComponent<AnimalCalls>()!.call);

        game.StepSeconds(1f);
        // The count falls again as sounds end, so more than one means calls that overlap.
        Assert.True(voice.oneShotCount > 1);
        cow.emeyDied();
        // Every call and the fall have died away: nothing new was started.
        game.StepSeconds(1.9f);
        Assert.Equal(0, voice.oneShotCount);
    }

    [Fact]
    public void AttackSoundGate_ClosesForThreeSeconds()
    {
        PastFirstSecond();
        var goose = Animal(AnimalKind.Goose, Vector3.Zero);
        game.Step(1);
        goose.playattacksound();
        goose.playattacksound();
        // The flag reads the other way round from its name: false while the gate is shut, true
        // once a sound may play again. The second call above was therefore swallowed.
        Assert.False(goose.soundisplayed);
        Assert.Equal(1, goose.GetComponent<AudioSource>()!.oneShotCount);
        game.StepSeconds(AttackSoundGap + 0.1f);
        Assert.True(goose.soundisplayed);
    }
}
