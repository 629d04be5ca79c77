using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Career;
using Furrow.Game.Core;

namespace Furrow.Game.Fieldwork;

/// <summary>
/// Leaves a dark track on worked ground behind the tool. All of it is a single mesh rewritten in place, its sections
/// in a ring of <see cref="MAX_MARKS"/> slots: once the ring is full, the oldest track makes way for new.
/// Painting is only a picture; the field's chunks count the work. The carrier object must stay at the world
/// origin, unrotated, because the vertices are written in world coordinates. The career and open-world painters
/// differ only in which paint point they use.
/// </summary>
public abstract class TrackPainter : Behaviour
{
    public enum ModeType { TractorMode = 0, DroneMode = 1 }

    /// <summary>Sections in the ring.</summary>
    public const int MAX_MARKS = 2048;
    /// <summary>Height over the ground contact, enough that the track never flickers into the terrain.</summary>
    public const float GROUND_OFFSET = 0.02f;
    /// <summary>Closest spacing of consecutive sections.</summary>
    public const float MIN_DISTANCE = 0.25f;
    public const float MIN_SQR_DISTANCE = MIN_DISTANCE * MIN_DISTANCE;
    public const float MAX_OPACITY = 1f;
    /// <summary>A point farther than this (squared) from the previous section starts a new strip.</summary>
    public const float STRIP_BREAK_SQR_DISTANCE = 10f * MIN_SQR_DISTANCE;
    /// <summary>Tag of the scene object whose first child is the dust effect.</summary>
    public const string DustTag = "DustParticle";
    public const string NotAtOriginWarning = "Skidmarks transform must be at 0,0,0. Setting it to zero now.";

    const int VerticesPerMark = 4, IndicesPerMark = 6;
    const float DustTimeout = 0.5f;
    const float BoundsSize = 10000f;

    public ModeType modeType;
    /// <summary>Painting on or off; switched by the field triggers.</summary>
    public bool isDrawing = true;
    /// <summary>Track material for each level, level 1 at index 0.</summary>
    public Material?[] skidmarksMaterial = Array.Empty<Material?>();
    public WheelCollider? rightWheel, leftWheel;
    /// <summary>Last ground contact of a rear wheel.</summary>
    public WheelHit wheelHitInfo;
    /// <summary>Ring index returned by the last add; -1 before the first.</summary>
    public int lastSkid = -1;
    /// <summary>Rear wheels per tractor index.</summary>
    public WheelColliderPool[] wheelColliderPool = Array.Empty<WheelColliderPool>();
    /// <summary>Paint points per vehicle index.</summary>
    public PositionPool[] positionPool = Array.Empty<PositionPool>();
    /// <summary>The paint point in use.</summary>
    public Transform? startPos;
    /// <summary>Full width of the track.</summary>
    public float MARK_WIDTH = 1f;
    /// <summary>Next ring slot to write.</summary>
    public int markIndex;

    // Storage is made at start and belongs to this painter alone; a copy makes its own.
    [NonSerialized] public MarkSection[] skidmarks = Array.Empty<MarkSection>();
    [NonSerialized] public Mesh? marksMesh;
    public MeshRenderer? mr;
    public MeshFilter? mf;
    [NonSerialized] public Vector3[] vertices = Array.Empty<Vector3>();
    [NonSerialized] public Vector3[] normals = Array.Empty<Vector3>();
    [NonSerialized] public Vector4[] tangents = Array.Empty<Vector4>();
    [NonSerialized] public Color32[] colors = Array.Empty<Color32>();
    [NonSerialized] public Vector2[] uvs = Array.Empty<Vector2>();
    [NonSerialized] public int[] triangles = Array.Empty<int>();

    public bool haveSetBounds;
    /// <summary>Shared mark colour; only its alpha changes, set from each new mark's opacity.</summary>
    public Color32 black = new(0, 0, 0, 255);
    /// <summary>Selected vehicle index.</summary>
    public int itemNum;
    /// <summary>Holder of the dust effect (its first child), found by the "DustParticle" tag.</summary>
    public GameObject? dustParticles;
    /// <summary>Drone mode: the last section index the dust timer saw.</summary>
    public int temp = -1;
    /// <summary>Drone mode: how long no section was added; past the dust timeout the dust hides.</summary>
    public float time;
    /// <summary>Ray hit point on the field, painted by the spraying drone.</summary>
    public Vector3 drawPosition;
    /// <summary>The drone paints at <see cref="drawPosition"/> instead of the paint point.</summary>
    public bool isDrawMeshForSpray;
    /// <summary>Show the dust effect while painting.</summary>
    public bool isShowDust;

    protected override void Awake()
    {
        var t = transform;
        if (t.position != Vector3.Zero || t.rotation != Quaternion.Identity)
        {
            Debug.LogWarning(NotAtOriginWarning);
            t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
    }

    protected override void Start()
    {
        EnsureStorage();
        int level = Game_Controller.Instance.levelNum;
        mr!.castShadows = false;
        mr.receiveShadows = false;
        if (Entry(skidmarksMaterial, level - 1, nameof(skidmarksMaterial), "level", level) is { } material) mr.material = material;

        if (modeType == ModeType.TractorMode)
        {
            itemNum = StoredKeys.TruckSelected.Get();
            var wheels = Entry(wheelColliderPool, itemNum, nameof(wheelColliderPool), "tractor", itemNum);
            rightWheel = wheels?.rearRightWheelCol;
            leftWheel = wheels?.rearLeftWheelCol;
            if (wheels != null && rightWheel == null && leftWheel == null)
                Debug.LogError($"{GetType().Name}: tractor {itemNum} has no rear wheels in {nameof(wheelColliderPool)}; nothing will be painted");
        }
        else itemNum = StoredKeys.DroneSelected.Get();

        // Looked up whatever isShowDust says now: the drone's tool and the dust switch may turn it on later.
        if (!dustParticles.IsAlive()) dustParticles = GameObject.FindWithTag(DustTag);
        startPos = FindPaintPoint(report: true);
    }

    /// <summary>The paint point for the selected vehicle, or null (with an error when <paramref name="report"/>) when the scene gives none.</summary>
    protected abstract Transform? FindPaintPoint(bool report);

    /// <summary>True when the paint point is looked up again every drawing frame.</summary>
    protected virtual bool RereadsPaintPoint => true;

    protected override void LateUpdate()
    {
        if (!isDrawing || marksMesh == null) return;
        if (RereadsPaintPoint) startPos = FindPaintPoint(report: false);

        // The arrays are the mesh's own and every written quad marks it changed; only the bounds wait for here.
        if (!haveSetBounds)
        {
            marksMesh.bounds = new Bounds(Vector3.Zero, new Vector3(BoundsSize));
            haveSetBounds = true;
        }
        mf!.sharedMesh = marksMesh;

        if (modeType == ModeType.TractorMode) PaintUnderWheels();
        else PaintUnderDrone();
    }

    void PaintUnderWheels()
    {
        if (!startPos.IsAlive()) return;
        // The wheels only say whether the tractor is on the ground and how the ground leans; the mark is at the paint point.
        bool grounded = rightWheel.IsAlive() && rightWheel!.GetGroundHit(out wheelHitInfo);
        if (!grounded) grounded = leftWheel.IsAlive() && leftWheel!.GetGroundHit(out wheelHitInfo);
        if (!grounded) return;
        black = black with { a = 255 };
        lastSkid = AddSkidMark(startPos!.position, wheelHitInfo.normal, black, lastSkid);
    }

    void PaintUnderDrone()
    {
        bool onGround = Game_Controller.Instance.ref_LevelManager is LevelManager { droneGroundHit: true };
        if (!onGround)
        {
            if (isShowDust) HideDust();
            return;
        }
        Vector3 at;
        if (isDrawMeshForSpray) at = drawPosition;
        else if (startPos.IsAlive()) at = startPos!.position;
        else return;

        black = black with { a = 255 };
        lastSkid = AddSkidMark(at, Vectors.Up, black, lastSkid);
        if (!isShowDust) return;
        if (lastSkid != temp)
        {
            temp = lastSkid;
            time = 0f;
        }
        else
        {
            time += Time.deltaTime;
            if (time > DustTimeout)
            {
                HideDust();
                time = 0f;
            }
        }
    }

    protected override void OnDisable()
    {
        if (isShowDust) HideDust();
    }

    /// <summary>
    /// Adds a mark of <paramref name="opacity"/> (above 1 counts as 1): the index that now ends the strip, or -1 and
    /// nothing added when the opacity is below 0 (or not a number).
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float opacity, int lastIndex)
    {
        if (opacity > MAX_OPACITY) opacity = MAX_OPACITY;
        if (!(opacity >= 0f)) return -1;
        black = black with { a = (byte)(opacity * 255f) };
        return AddSkidMark(pos, normal, black, lastIndex);
    }

    /// <summary>
    /// Adds one section at <paramref name="pos"/> on ground of <paramref name="normal"/>, joined to the section at
    /// <paramref name="lastIndex"/> (-1: start a strip). The result is the slot now at the strip's end:
    /// <paramref name="lastIndex"/> itself when the point is too close to it, or -1 when <paramref name="colour"/> has
    /// zero alpha. A point beyond the strip-break distance starts a new strip, so no quad bridges the gap.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="lastIndex"/> is neither -1 nor a ring index.</exception>
    public int AddSkidMark(Vector3 pos, Vector3 normal, Color32 colour, int lastIndex)
    {
        if (colour.a == 0) return -1;
        if (lastIndex < -1 || lastIndex >= MAX_MARKS)
            throw new ArgumentOutOfRangeException(nameof(lastIndex), lastIndex, $"A mark joins a ring index 0..{MAX_MARKS - 1} or -1");
        EnsureStorage();

        Vector3 newPos = pos + normal * GROUND_OFFSET;
        MarkSection? prev = null;
        int link = -1;
        Vector3 d = Vector3.Zero;
        if (lastIndex != -1)
        {
            d = newPos - skidmarks[lastIndex].Pos;
            float sq = d.LengthSquared();
            if (sq < MIN_SQR_DISTANCE) return lastIndex;
            if (!(sq > STRIP_BREAK_SQR_DISTANCE))
            {
                link = lastIndex;
                prev = skidmarks[lastIndex];
            }
            if (isShowDust) ShowDust();
        }

        var cur = skidmarks[markIndex];
        cur.Pos = newPos;
        cur.Normal = normal;
        cur.Colour = colour;
        cur.LastIndex = link;
        if (prev != null)
        {
            Vector3 side = Vectors.NormalizedOrZero(Vector3.Cross(d, normal));
            // Moving along the normal gives no side; keep the strip's width direction rather than write NaN edges.
            if (side == Vector3.Zero) side = new Vector3(prev.Tangent.X, prev.Tangent.Y, prev.Tangent.Z);
            Vector3 half = side * (MARK_WIDTH * 0.5f);
            cur.Posl = cur.Pos + half;
            cur.Posr = cur.Pos - half;
            cur.Tangent = new Vector4(side, 1f);
            if (prev.LastIndex == -1)
            {
                prev.Tangent = cur.Tangent;
                prev.Posl = prev.Pos + half;
                prev.Posr = prev.Pos - half;
            }
        }

        UpdateSkidmarksMesh();
        int i = markIndex;
        markIndex = (i + 1) % MAX_MARKS;
        return i;
    }

    /// <summary>Writes the quad of the slot at <see cref="markIndex"/>, joining its section to the previous one.</summary>
    public void UpdateSkidmarksMesh()
    {
        EnsureStorage();
        int i = markIndex;
        var cur = skidmarks[i];
        int v = i * VerticesPerMark, t = i * IndicesPerMark;
        if (cur.LastIndex == -1)
        {
            // A strip starts here: fold away the quad this slot held a full ring ago, so old track goes with its slot.
            if (triangles[t] != triangles[t + 1])
            {
                for (int k = 0; k < IndicesPerMark; k++) triangles[t + k] = v;
                marksMesh!.MarkChanged();
            }
            return;
        }
        var prev = skidmarks[cur.LastIndex];
        vertices[v] = prev.Posl;
        vertices[v + 1] = prev.Posr;
        vertices[v + 2] = cur.Posl;
        vertices[v + 3] = cur.Posr;
        normals[v] = normals[v + 1] = prev.Normal;
        normals[v + 2] = normals[v + 3] = cur.Normal;
        tangents[v] = tangents[v + 1] = prev.Tangent;
        tangents[v + 2] = tangents[v + 3] = cur.Tangent;
        colors[v] = colors[v + 1] = prev.Colour;
        colors[v + 2] = colors[v + 3] = cur.Colour;
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        marksMesh!.MarkChanged();
    }

    /// <summary>Shows the dust effect (the first child of <see cref="dustParticles"/>).</summary>
    public void ShowDust() => SetDust(true);

    /// <summary>Hides the dust effect.</summary>
    public void HideDust() => SetDust(false);

    void SetDust(bool on)
    {
        var carrier = dustParticles;
        if (!carrier.IsAlive() || carrier!.transform.childCount == 0) return;
        var effect = carrier.transform.GetChild(0).gameObject;
        if (effect.activeSelf != on) effect.SetActive(on);
    }

    /// <summary>
    /// Makes the ring and its mesh (whose arrays are rewritten in place) now rather than at the first mark. A scene builder calls it on a painter that
    /// starts switched off, so the big arrays are made while the scene loads and not in the middle of play.
    /// </summary>
    public void EnsureStorage()
    {
        if (marksMesh != null) return;
        skidmarks = new MarkSection[MAX_MARKS];
        for (int i = 0; i < skidmarks.Length; i++) skidmarks[i] = new MarkSection();

        mf = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        mr = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        var mesh = new Mesh("Skidmarks");
        mesh.AllocateDynamic(MAX_MARKS * VerticesPerMark, MAX_MARKS * IndicesPerMark, withTangents: true);
        mesh.SetCounts(MAX_MARKS * VerticesPerMark, MAX_MARKS * IndicesPerMark);
        vertices = mesh.vertices;
        normals = mesh.normals;
        tangents = mesh.tangents;
        colors = mesh.colors;
        uvs = mesh.uv;
        triangles = mesh.triangles;
        marksMesh = mesh;
        mf.sharedMesh = mesh;
    }

    /// <summary>The entry at <paramref name="index"/>, or null with an error naming the list and what indexes it.</summary>
    protected T? Entry<T>(T?[] list, int index, string listName, string indexedBy, int value) where T : class
    {
        if ((uint)index < (uint)list.Length && list[index] != null) return list[index];
        Debug.LogError($"{GetType().Name} on '{name}': {listName} has no entry {index} for {indexedBy} {value} ({list.Length} entries); the scene must give one");
        return null;
    }
}
