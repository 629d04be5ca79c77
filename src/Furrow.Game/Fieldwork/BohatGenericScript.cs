using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>Plays the crash sound when the machine runs into a "fence".</summary>
public sealed class BohatGenericScript : Behaviour
{
    public const string FenceTag = "fence";

    /// <summary>Carries the crash sound's audio source.</summary>
    public GameObject? crashaudio;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(FenceTag)) return;
        if (crashaudio.IsAlive()) crashaudio!.GetComponent<AudioSource>()?.Play();
    }
}
