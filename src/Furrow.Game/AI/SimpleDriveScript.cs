/*
 * Drives a ten-wheeled truck by turning steering, power and brake values into torques on its wheel
 * colliders every frame. Start caches the colliders, registers the work-sound clips and adds one
 * audio source; Update then reads the pedals and takes either the braking or the driving branch.
 * Callers brake through applyBreak and releaseBreak, which set the value Update tests, and the
 * sound methods share the single source.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.AI;

/// <summary>
/// A ten-wheeled physics truck driven from outside (accelerator, steering, brake): brake lights, a centre of
/// mass that moves forward while braking, and its work sounds (lifter, reversing, the garbage drop) loaded by
/// resource path.
/// </summary>
public sealed class SimpleDriveScript : ExternalDrive
{
    public const int WheelCount = 10;
    /// <summary>The ground under a spot where the truck must run straight.</summary>
    public const string StraightGroundName = "Object002";
    public const float GroundProbeLength = 20f;
    public const string LifterSoundPath = "Sounds/Hydraulic Lift Up", ReverseSoundPath = "Sounds/Truck Reversing Sound Effect", GarbageSoundPath = "Sounds/garbageSound";

    public Transform[] wheels = new Transform[WheelCount];
    public Transform[] visibleWheels = new Transform[WheelCount];
    public AudioClip? lifter, reverse, garbageSound;
    public GameObject? tailLights, reverseLights;
    public float divider = 10f;
    public RaycastHit hit;

    Rigidbody? body;
    AudioSource? sound;
    /// <summary>
    /// Filled once in Start, so later changes to wheels are not picked up. An empty slot stays
    /// null, and the Set helpers skip it.
    /// </summary>
    readonly WheelCollider?[] colliders = new WheelCollider?[WheelCount];

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        for (int i = 0; i < WheelCount && i < wheels.Length; i++) colliders[i] = wheels[i]?.GetComponent<WheelCollider>();
        CenterOfMass = centerOfMass_;
        // Must run before a work sound is played, because PlayFrom loads its clip by these
        // resource paths.
        FarmLifeSounds.EnsureTruckClips();
        sound = gameObject.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.spatialBlend = 1f;
    }

    protected override void Update()
    {
        if (body != null) body.centerOfMass = CenterOfMass;
        var t = transform;
        // The ray follows the truck's own down direction, so on a slope it still probes beneath
        // the chassis.
        if (Physics.Raycast(t.position, -t.up, out hit, GroundProbeLength) && hit.collider.gameObject.name == StraightGroundName) steer = 0;

        ReadPedals();
        SetSteer(0, steer);
        SetSteer(1, steer);
        if (brake > 0)
        {
            // The steered pair gets half the torque of the wheels in BrakedWheels: with brake at
            // 1000, wheels 0 and 1 get 500 and wheels 2, 3, 6 and 7 get 1000. Wheels 4, 5, 8 and 9
            // only lose their motor torque.
            SetBrake(0, brake * 0.5f);
            SetBrake(1, brake * 0.5f);
            foreach (int i in BrakedWheels) SetBrake(i, brake);
            foreach (int i in DrivenWheels) SetMotor(i, 0);
            SetMotor(8, 0);
            SetMotor(9, 0);
        }
        else
        {
            for (int i = 0; i < 4; i++) SetBrake(i, 0);
            foreach (int i in DrivenWheels) SetMotor(i, power);
            // The second driven pair works only on the trucks the stored choice marks as heavy.
            int truck = StoredKeys.Truck.Get();
            if (truck == 1 || truck == 3)
            {
                SetMotor(8, power);
                SetMotor(9, power);
            }
        }

        // This is wheel 1's revolutions per minute, not a road speed.
        if (colliders[1] != null) busSpeed = colliders[1]!.rpm;
        float dt = Time.deltaTime;
        for (int i = 0; i < WheelCount && i < visibleWheels.Length; i++)
            if (colliders[i] != null && visibleWheels[i] != null) Spin(visibleWheels[i], colliders[i]!, dt);
    }

    static readonly int[] BrakedWheels = { 2, 3, 6, 7 };
    static readonly int[] DrivenWheels = { 4, 5 };

    void SetSteer(int i, float angle) { if (colliders[i] != null) colliders[i]!.steerAngle = angle; }
    void SetBrake(int i, float torque) { if (colliders[i] != null) colliders[i]!.brakeTorque = torque; }
    void SetMotor(int i, float torque) { if (colliders[i] != null) colliders[i]!.motorTorque = torque; }

    public void applyBreak()
    {
        // Scales with mass, so 2000 at a brakeValue of 0.5 gives 1000. Without a body the result
        // is 0, which Update treats as not braking.
        brake = (body?.mass ?? 0f) * brakeValue;
        tailLights?.SetActive(true);
    }

    public void releaseBreak()
    {
        brake = 0;
        tailLights?.SetActive(false);
    }

    public void playLifterSound() => PlayFrom(LifterSoundPath);

    public void playReverseSound()
    {
        if (sound != null) sound.enabled = true;
        PlayFrom(ReverseSoundPath);
    }

    public void playGarbageSound() => PlayFrom(GarbageSoundPath);
    public void stopLifterSound() => sound?.Stop();
    public void stopReverseSound() => sound?.Stop();

    /// <summary>
    /// A new sound replaces the clip on the shared source, and either stop method silences
    /// whichever is playing. Before Start there is no source, so the call does nothing.
    /// </summary>
    void PlayFrom(string path)
    {
        if (sound == null) return;
        sound.clip = Resources.Load<AudioClip>(path);
        sound.Play();
    }

    public void loadNextLevel() => SceneManager.LoadScene(SceneNames.GameOver);

    /// <summary>
    /// Looks the collider up afresh rather than using the cache. An empty slot gives null, but an
    /// index outside the array throws.
    /// </summary>
    public WheelCollider? GetCollider(int n) => wheels[n]?.GetComponent<WheelCollider>();
    public GameObject? getVisibleWheel(int n) => visibleWheels[n]?.gameObject;
    public GameObject? getWheel(int n) => wheels[n]?.gameObject;
}
