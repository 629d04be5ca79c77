using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Classic;

/// <summary>
/// The plot's standing wheat as patches that the cutter mows down as it passes, so the stubble shows behind the
/// harvesting run. Every patch stands again whenever the wheat is shown anew.
/// </summary>
public sealed class WheatCut : Behaviour
{
    /// <summary>How close (metres, across the ground) the cutter's centre comes to a patch's centre to mow it.</summary>
    public float reach = 2.4f;
    /// <summary>The tool that mows; nothing is cut while it is hidden.</summary>
    public GameObject? cutter;

    GameObject[] patches = Array.Empty<GameObject>();
    Vector2[] centres = Array.Empty<Vector2>();
    int standing;

    /// <summary>Patches still standing.</summary>
    public int Standing => standing;
    public int Patches => patches.Length;

    protected override void Awake()
    {
        patches = new GameObject[transform.childCount];
        centres = new Vector2[patches.Length];
        for (int i = 0; i < patches.Length; i++)
        {
            patches[i] = transform.GetChild(i).gameObject;
            // A patch's mesh starts at its position and runs along its forward axis; its middle is what the cutter meets.
            var t = patches[i].transform;
            var mid = t.position + t.forward * (patches[i].GetComponent<MeshFilter>()?.sharedMesh?.bounds.size.Z ?? 0f) * 0.5f;
            centres[i] = new Vector2(mid.X, mid.Z);
        }
    }

    protected override void OnEnable()
    {
        foreach (var patch in patches) patch.SetActive(true);
        standing = patches.Length;
    }

    protected override void Update()
    {
        if (standing == 0 || cutter == null || !cutter.activeInHierarchy) return;
        var at = cutter.transform.position;
        var here = new Vector2(at.X, at.Z);
        float reachSq = reach * reach;
        for (int i = 0; i < patches.Length; i++)
        {
            if (!patches[i].activeSelf || Vector2.DistanceSquared(centres[i], here) > reachSq) continue;
            patches[i].SetActive(false);
            standing--;
        }
    }
}
