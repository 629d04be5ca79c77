using System.Numerics;

namespace Furrow.Engine;

/// <summary>What a camera does with its picture before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Paints the sky gradient.</summary>
    Skybox,
    /// <summary>Fills with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture, clears depth only (a camera drawn over another).</summary>
    Depth,
    /// <summary>Keeps picture and depth.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene: a perspective or orthographic projection from the object's pose, drawn into its
/// viewport of the screen or into a render texture, in depth order with the other cameras.
/// Screen points are in pixels from the bottom-left corner; their z is the distance in front of the camera.
/// </summary>
/// <remarks>
/// The engine is left-handed (+Z forward); OpenGL's eye space is right-handed and looks down -Z.
/// <see cref="worldToCameraMatrix"/> is the one place that converts: it mirrors Z after the inverse pose.
/// The mirror turns the engine's clockwise front faces into clockwise-on-screen ones, so the renderer culls
/// counter-clockwise faces instead of OpenGL's default.
/// </remarks>
public sealed class Camera : Behaviour, ISlotted
{
    public const string MainCameraTag = "MainCamera";

    static int enableSerial;

    int ISlotted.Slot { get; set; } = -1;
    int enabledAt;
    float aspectOverride = -1f;
    Rect rectField = new(0, 0, 1, 1);
    float nearField = 0.3f, farField = 1000f, fovField = 60f, orthoSizeField = 5f;

    /// <summary>Vertical view angle in degrees (perspective).</summary>
    public float fieldOfView { get => fovField; set => fovField = Mathf.Clamp(value, 1e-3f, 179f); }
    public bool orthographic { get; set; }
    /// <summary>Half the view height in metres (orthographic).</summary>
    public float orthographicSize { get => orthoSizeField; set => orthoSizeField = MathF.Max(1e-4f, value); }
    public float nearClipPlane { get => nearField; set => nearField = MathF.Max(1e-4f, value); }
    public float farClipPlane { get => farField; set => farField = MathF.Max(nearField + 1e-3f, value); }
    /// <summary>Cameras draw from low to high depth; later ones draw over earlier ones.</summary>
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers this camera draws, one bit per layer; -1 draws all.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    int intervalField = 1;

    /// <summary>
    /// A camera with a <see cref="targetTexture"/> draws only every this many frames (a map needn't refresh at the
    /// full rate); its texture keeps the last picture in between. Screen cameras draw every frame.
    /// </summary>
    public int renderInterval { get => intervalField; set => intervalField = Math.Max(1, value); }

    /// <summary>The viewport as a share of the target (0..1 each), from the bottom-left.</summary>
    public Rect rect
    {
        get => rectField;
        set
        {
            float x0 = Mathf.Clamp01(value.xMin), y0 = Mathf.Clamp01(value.yMin);
            float x1 = Mathf.Clamp01(value.xMax), y1 = Mathf.Clamp01(value.yMax);
            rectField = Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetWidth, h = targetHeight;
            return new Rect(rectField.x * w, rectField.y * h, rectField.width * w, rectField.height * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(rectField.width * targetWidth));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rectField.height * targetHeight));

    int targetWidth => targetTexture is { IsDestroyed: false } t ? t.width : Screen.width;
    int targetHeight => targetTexture is { IsDestroyed: false } t ? t.height : Screen.height;

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get => aspectOverride > 0 ? aspectOverride : (float)pixelWidth / pixelHeight;
        set => aspectOverride = value > 0 ? value : -1f;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>The first enabled camera tagged "MainCamera" (earliest enabled first), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var list = RenderWorld.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.gameObject.tag == MainCameraTag && (best == null || c.enabledAt < best.enabledAt)) best = c;
            }
            return best;
        }
    }

    /// <summary>Every enabled camera (unordered).</summary>
    public static int allCamerasCount => RenderWorld.Cameras.Count;

    protected override void OnEnable()
    {
        enabledAt = ++enableSerial;
        RenderWorld.Cameras.Add(this);
        RenderWorld.cameraVersion++;
    }

    protected override void OnDisable()
    {
        RenderWorld.Cameras.Remove(this);
        RenderWorld.cameraVersion++;
    }

    // ---- matrices ----

    /// <summary>World to OpenGL eye space (right-handed, looking down -Z): the inverse pose, then Z mirrored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation))
                * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Eye space to clip space, OpenGL style (depth -1 at the near plane, 1 at the far one); row vectors.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearField, f = farField;
            if (orthographic)
            {
                float top = orthoSizeField, right = top * aspect;
                return new Matrix4x4(
                    1f / right, 0, 0, 0,
                    0, 1f / top, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(fovField * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                cot / aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>The view volume's planes in world space.</summary>
    public Frustum frustum => Frustum.FromMatrix(worldToCameraMatrix * projectionMatrix);

    // ---- conversions ----

    /// <summary>Viewport point (0..1 across the viewport) with z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 eye = Vector3.Transform(world, worldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(eye, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -eye.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3((s.X - r.x) / MathF.Max(r.width, 1e-6f), (s.Y - r.y) / MathF.Max(r.height, 1e-6f), s.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        Vector3 local = ViewportToLocal(v.X, v.Y, v.Z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var t = transform;
        Vector3 origin = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearField));
        Vector3 dir = orthographic ? t.forward : origin - t.position;
        return new Ray(origin, dir);
    }

    /// <summary>A ray from the near plane through the screen pixel (from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));

    Vector3 ViewportToLocal(float x, float y, float distance)
    {
        float halfH = orthographic ? orthoSizeField : MathF.Tan(fovField * Mathf.Deg2Rad * 0.5f) * distance;
        float halfW = halfH * aspect;
        return new Vector3((x * 2f - 1f) * halfW, (y * 2f - 1f) * halfH, distance);
    }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (uint)layer < 32u && (cullingMask & (1 << layer)) != 0;
}
