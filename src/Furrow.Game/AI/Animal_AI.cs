using System.Collections;
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.AI;

/// <summary>
/// A farm animal's mind: a small state machine over its navigation agent and its five clips ("walk", "run",
/// "attack", "hit", "death"). Calm animals patrol and flee from the player's vehicle; the attacking kind chases
/// it, attacks, runs off to a decoy point and comes back, for as long as it lives.
/// </summary>
public sealed class Animal_AI : Behaviour
{
    public enum ControlType { Tractor = 0, Drone = 1, OpenWorld = 2 }
    public enum enemyStatus { none = 0, idle = 1, petroling = 2, chasing = 3, attacking = 4, fake_chasing = 5, fake_attacking = 6, hiding = 7, death = 8, fake_petroling = 9 }
    public enum enemyMode { none = 0, happy = 1, aggressive = 2 }
    public enum enemyType { none = 0, attacking = 1, non_attacking = 2 }

    /// <summary>Seconds after the scene load before the distance to the player is first measured.</summary>
    public const float MeasureAfter = 1f;
    /// <summary>A patrolling animal picks its next point once it is this close to the last.</summary>
    public const float PatrolArrival = 2f;
    public const float AttackSeconds = 4f, CalmDownSeconds = 5f, DeathSeconds = 2f, AttackSoundGap = 3f;
    public const float HitRecoverAttacking = 0.5f, HitRecoverOther = 0.68f;
    /// <summary>Agent acceleration while the animal stands, so it pulls up short.</summary>
    public const float StandingAcceleration = 10f;
    /// <summary>Random offsets of the two pickers (whole metres, upper bound excluded).</summary>
    public const int PatrolHalfX = 20, PatrolHalfZ = 15, DecoyHalf = 50;
    /// <summary>Candidates a pick draws before it gives up and keeps the animal where it is.</summary>
    public const int MaxPickTries = 8;
    /// <summary>Area mask of the pickers' mesh sampling: plain walkable ground.</summary>
    public const int PickAreaMask = 1;

    public ControlType controlType;
    public float health = 100f;
    public float anger_Threshold;
    public float damgae_per_Bullet;
    public float damgae_per_hit;
    public float attacking_Dist = 4f;
    public float basic_attacking_distance;
    public float basic_speed = 1.5f;
    public float player_chase_speed = 6f;
    public float fake_chase_speed = 5f;
    public float walkRadius = 10f;
    public float alert_Threshold = 15f;
    public float speed;
    public Animation? ref_anim;
    public Transform? ref_default_Pt;
    public Vector3 current_Target;
    public NavMeshAgent? ref_agent;
    public bool can_Move = true;
    public enemyStatus ref_enemyStatus = enemyStatus.petroling;
    public enemyMode ref_enemyMode = enemyMode.happy;
    public enemyType ref_enemyType = enemyType.non_attacking;
    public bool is_animal_attacking;
    public AudioClip? ref_attacking_Sound;
    public AudioClip? ref_death_Sound;
    public bool soundisplayed = true;
    public Transform[] ref_Petroling_POS = Array.Empty<Transform>();
    public Transform[] ref_Hiding_POS = Array.Empty<Transform>();
    public Transform[] ref_Fake_Targets_POS = Array.Empty<Transform>();
    public int pet_Index = 1, hid_Index = 1, fak_Index = 1;
    public bool is_Alert;
    public NavMeshHit hit;
    public Transform? ref_defaultPOS;
    public NavMeshPath? path;
    public Vector3 finalPosition;
    public bool isvalidPath;
    public bool is_Died;
    public GameObject? effect_camera;
    public Transform? spine;
    public GameObject? player;
    public int truckNum;
    public Vector3 random_Direction, direction, randomDirection;
    public float dist;

    /// <summary>Seed of this animal's own random draws, so a herd behaves the same on every run.</summary>
    public int randomSeed = 1;

    Random random = new(1);
    AudioSource? voice;

    /// <summary>Paths this animal asked for while picking points (the agent counts its own separately).</summary>
    public int pickPathQueries { get; private set; }

    protected override void Awake()
    {
        ref_anim = GetComponent<Animation>();
        is_animal_attacking = ref_enemyType == enemyType.attacking;
        random = new Random(randomSeed);
        voice = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        FindPlayer();
        isvalidPath = false;
        soundisplayed = true;
        basic_attacking_distance = attacking_Dist;
        path = new NavMeshPath();
        ref_agent = GetComponent<NavMeshAgent>();
        speed = basic_speed;
        ref_anim?.Play("walk");
        ref_defaultPOS = transform;
        ref_default_Pt = transform;
    }

    /// <summary>The vehicle of the configured mode; a player set by the scene stays when the mode has none to offer.</summary>
    void FindPlayer()
    {
        var hub = Game_Controller.Instance;
        GameObject? found = null;
        switch (controlType)
        {
            case ControlType.Tractor:
                truckNum = StoredKeys.TruckSelected.Get();
                found = VehicleOf(hub.ref_LevelManager?.allTractor, truckNum);
                break;
            case ControlType.Drone:
                truckNum = StoredKeys.DroneSelected.Get();
                found = VehicleOf(hub.ref_LevelManager?.allTractor, truckNum);
                break;
            case ControlType.OpenWorld:
                truckNum = StoredKeys.TruckSelected.Get();
                // The open world publishes no typed player yet; its driven vehicle carries the tractor tag.
                found = GameObject.FindWithTag(Career.CareerLinks.TractorTag);
                break;
        }
        if (found != null) player = found;
    }

    static GameObject? VehicleOf(GameObject[]? list, int index) => list != null && (uint)index < (uint)list.Length ? list[index] : null;

    protected override void Update()
    {
        if (ref_enemyStatus == enemyStatus.death && effect_camera != null)
        {
            if (!effect_camera.activeSelf) effect_camera.SetActive(true);
            effect_camera.transform.LookAt(transform.position);
        }
        if (Time.timeSinceLevelLoad > MeasureAfter && player != null) dist = Vector3.Distance(transform.position, player.transform.position);
        if (player != null && dist <= alert_Threshold) alert_Enemy(false);

        if (ref_enemyStatus == enemyStatus.attacking)
        {
            if (is_Died) return;
            if (ref_anim != null && ref_anim.IsPlaying("attack"))
            {
                FacePlayer();
                playattacksound();
            }
        }

        if (ref_enemyMode == enemyMode.happy)
        {
            if (is_Died) return;
            if (ref_enemyStatus == enemyStatus.idle)
            {
                ref_enemyStatus = enemyStatus.petroling;
                current_Target = PatrolPoint();
            }
            if (Vector3.Distance(transform.position, current_Target) < PatrolArrival && ref_enemyStatus == enemyStatus.petroling)
                current_Target = PatrolPoint();
        }
        else if (ref_enemyMode == enemyMode.aggressive && ref_enemyType == enemyType.attacking)
        {
            if (is_Died) return;
            if (ref_enemyStatus == enemyStatus.petroling)
            {
                ref_enemyStatus = enemyStatus.chasing;
                speed = player_chase_speed;
                ref_anim?.Play("run");
            }
            if (ref_enemyStatus == enemyStatus.chasing && player != null) current_Target = player.transform.position;
            if (Vector3.Distance(transform.position, current_Target) < attacking_Dist)
            {
                if (ref_enemyStatus == enemyStatus.chasing)
                {
                    ref_agent?.Stop();
                    ref_enemyStatus = enemyStatus.attacking;
                    can_Move = false;
                    ref_anim?.Play("attack");
                    Invoke(nameof(fake_Target), AttackSeconds);
                }
                else if (ref_enemyStatus == enemyStatus.fake_chasing)
                {
                    ref_enemyStatus = enemyStatus.fake_attacking;
                    Invoke(nameof(chase_target_Again), 0f);
                }
            }
        }
        else if (ref_enemyMode == enemyMode.aggressive && ref_enemyType == enemyType.non_attacking)
        {
            if (is_Died) return;
            if (ref_enemyStatus == enemyStatus.chasing)
            {
                speed = player_chase_speed;
                ref_enemyStatus = enemyStatus.hiding;
                Target_nonAttacking();
            }
            if (Vector3.Distance(transform.position, current_Target) < attacking_Dist && ref_enemyStatus == enemyStatus.fake_petroling)
            {
                ref_enemyStatus = enemyStatus.idle;
                ref_enemyMode = enemyMode.happy;
                is_Alert = false;
            }
        }

        if (health > 0) Move_Towards_Target();
    }

    void FacePlayer()
    {
        if (player == null) return;
        var to = player.transform.position - transform.position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-6f) transform.rotation = Vectors.LookRotation(Vector3.Normalize(to));
    }

    /// <summary>Lets another component send the animal somewhere else.</summary>
    public void SetTarget(Vector3 target) => current_Target = target;

    public void alert_Enemy(bool via_shoot)
    {
        if (is_Died) return;
        if (!via_shoot)
        {
            if (is_Alert) return;
            hulk_Mode();
            is_Alert = true;
            return;
        }
        can_Move = false;
        ref_anim?.Play("hit");
        is_Alert = true;
        if (ref_enemyType == enemyType.attacking) Invoke(nameof(fake_Target), HitRecoverAttacking);
        else Invoke(nameof(hulk_Mode), HitRecoverOther);
    }

    public void hulk_Mode()
    {
        if (is_Died) return;
        ref_enemyMode = enemyMode.aggressive;
        can_Move = true;
        if (ref_enemyType != enemyType.attacking) ref_enemyStatus = enemyStatus.chasing;
    }

    public void reset_AttackingAnaimal()
    {
        if (is_Died) return;
        can_Move = true;
        ref_enemyStatus = enemyStatus.chasing;
        ref_enemyMode = enemyMode.aggressive;
        is_Alert = false;
    }

    public void reset_nonAttackingAnaimal()
    {
        if (is_Died) return;
        ref_enemyStatus = enemyStatus.idle;
        ref_enemyMode = enemyMode.happy;
        is_Alert = false;
    }

    public void Target_nonAttacking()
    {
        if (is_Died) return;
        if (ref_enemyStatus == enemyStatus.hiding)
        {
            ref_enemyStatus = enemyStatus.fake_petroling;
            current_Target = DecoyPoint();
            speed = fake_chase_speed;
            ref_anim?.Play("run");
        }
        Invoke(nameof(be_Cool_nonAttackingAnimal), CalmDownSeconds);
    }

    public void be_Cool_nonAttackingAnimal()
    {
        if (is_Died) return;
        ref_enemyStatus = enemyStatus.petroling;
        ref_enemyMode = enemyMode.happy;
        speed = basic_speed;
        ref_anim?.Play("walk");
        is_Alert = false;
    }

    public void fake_Target_nonAttacking()
    {
        if (is_Died) return;
        if (ref_enemyStatus != enemyStatus.hiding) return;
        ref_enemyStatus = enemyStatus.fake_petroling;
        current_Target = DecoyPoint();
        speed = basic_speed;
        ref_anim?.Play("walk");
    }

    public void fake_Target()
    {
        if (is_Died) return;
        can_Move = true;
        ref_anim?.Play("run");
        if (ref_enemyStatus == enemyStatus.attacking)
        {
            ref_enemyStatus = enemyStatus.fake_chasing;
            ref_agent?.Resume();
            current_Target = DecoyPoint();
            speed = fake_chase_speed;
        }
        else if (ref_enemyStatus != enemyStatus.death)
        {
            ref_enemyStatus = enemyStatus.chasing;
            ref_enemyMode = enemyMode.aggressive;
            speed = fake_chase_speed;
            if (player != null) current_Target = player.transform.position;
        }
    }

    public void chase_target_Again()
    {
        if (is_Died) return;
        can_Move = true;
        ref_agent?.Resume();
        ref_anim?.Play("run");
        if (ref_enemyStatus != enemyStatus.fake_attacking) return;
        ref_enemyStatus = enemyStatus.chasing;
        speed = player_chase_speed;
        if (player != null) current_Target = player.transform.position;
    }

    public void Move_Towards_Target()
    {
        if (is_Died || ref_agent == null) return;
        if (can_Move && health > 0)
        {
            ref_agent.speed = speed;
            ref_agent.Resume();
            ref_agent.destination = current_Target;
            return;
        }
        ref_agent.acceleration = StandingAcceleration;
        ref_agent.speed = 0;
        ref_agent.Stop();
        can_Move = false;
    }

    public void ApplyDamage(int Damage)
    {
        if (is_Died || ref_enemyStatus == enemyStatus.death) return;
        health -= Damage;
        if (health <= 0) emeyDied();
        else alert_Enemy(true);
    }

    /// <summary>The attack sound plays when the gate opens, then the gate stays shut for a few seconds.</summary>
    public void playattacksound()
    {
        if (!soundisplayed) return;
        soundisplayed = false;
        if (ref_attacking_Sound != null) voice?.PlayOneShot(ref_attacking_Sound);
        Invoke(nameof(changestatus), AttackSoundGap);
    }

    public void changestatus() => soundisplayed = true;

    public void emeyDied()
    {
        if (!Die()) return;
        Destroy(gameObject, DeathSeconds);
    }

    /// <summary>Death by a projectile: it and its blood stay stuck in the body until the body goes.</summary>
    public void emeyDied(GameObject arrow, GameObject blood)
    {
        if (spine != null)
        {
            arrow.transform.SetParent(spine);
            blood.transform.SetParent(spine);
        }
        if (!Die()) return;
        StartCoroutine(RemoveWithProjectile(arrow, blood));
    }

    /// <summary>The common part of both deaths; false when the animal was already dead.</summary>
    bool Die()
    {
        is_Died = true;
        if (ref_enemyStatus == enemyStatus.death) return false;
        ref_enemyStatus = enemyStatus.death;
        can_Move = false;
        ref_agent?.Stop();
        ref_anim?.CrossFade("death");
        if (ref_death_Sound != null) voice?.PlayOneShot(ref_death_Sound);
        return true;
    }

    IEnumerator RemoveWithProjectile(GameObject arrow, GameObject blood)
    {
        yield return new WaitForSeconds(DeathSeconds);
        blood.transform.SetParent(null);
        arrow.transform.SetParent(null);
        arrow.SetActive(false);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // The death view belongs to the scene, not the body: it goes dark with the animal.
        if (effect_camera != null && effect_camera.transform.parent != transform) effect_camera.SetActive(false);
    }

    // ---- point pickers ----

    /// <summary>A point to stroll to, near the animal.</summary>
    public Vector3 PatrolPoint() => PickPoint(PatrolHalfX, PatrolHalfZ);

    /// <summary>A far point to run off to.</summary>
    public Vector3 DecoyPoint() => PickPoint(DecoyHalf, DecoyHalf);

    /// <summary>
    /// A reachable mesh point around the animal shifted by a random whole-metre offset in [-halfX, halfX) ×
    /// [-halfZ, halfZ). Points with only a partial path are drawn again, a bounded number of times; when nothing
    /// reachable turns up the animal's own position is the answer, so it stays.
    /// </summary>
    Vector3 PickPoint(int halfX, int halfZ)
    {
        var home = ref_default_Pt != null ? ref_default_Pt.position : transform.position;
        var chosen = home;
        for (int tries = 0; tries < MaxPickTries; tries++)
        {
            var pos = transform.position;
            randomDirection = InsideUnitSphere() * walkRadius;
            randomDirection += new Vector3(pos.X + random.Next(-halfX, halfX), pos.Y, pos.Z + random.Next(-halfZ, halfZ));
            NavMesh.SamplePosition(randomDirection, out hit, walkRadius, PickAreaMask);
            chosen = IsFinite(hit.position) ? hit.position : home;
            if (ref_agent == null || path == null) break;
            pickPathQueries++;
            if (!ref_agent.CalculatePath(chosen, path)) break;
            isvalidPath = path.status == NavMeshPathStatus.PathComplete;
            if (isvalidPath) break;
        }
        finalPosition = isvalidPath ? chosen : home;
        return finalPosition;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
