using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>A cutter that mows stalks: each "wheat_stalk" it touches goes, and the chaff effect shows for a second after the last one.</summary>
public sealed class CutterScriptAnimation : Behaviour
{
    public const string StalkTag = "wheat_stalk";

    public GameObject? particleNode;
    /// <summary>Seconds the effect still shows.</summary>
    public float timer = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log("cutter collided with onject with tag:" + other.tag);
        if (!other.CompareTag(StalkTag)) return;
        Destroy(other.gameObject);
        particleNode?.SetActive(true);
        timer = 1f;
    }

    protected override void Update()
    {
        if (!(timer > 0f)) return;
        timer -= Time.deltaTime;
        if (timer <= 0f) particleNode?.SetActive(false);
    }
}
