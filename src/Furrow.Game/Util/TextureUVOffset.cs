/*
 * Adds to a running texture offset each frame and writes it to the renderer's material, if there
 * is one.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Util;

/// <summary>Scrolls its renderer's main texture (water, belts); <see cref="ChangeValueOffsetTime"/> reverses the sideways drift.</summary>
public sealed class TextureUVOffset : Behaviour
{
    public Vector2 scrollOfset;
    public Vector2 offset;
    public float speed = 1f;
    public Renderer? renderer;
    public int changeValueTime = 5;
    public float maxTime = 10f;
    public float minTime = 4f;

    protected override void Awake() => renderer ??= GetComponent<Renderer>();

    protected override void Update()
    {
        // Scaled by frame time, so scrollOfset is in offset units per second: 0.5 at speed 2 adds
        // 0.1 over 0.1 s.
        offset += scrollOfset * speed * Time.deltaTime;
        var material = renderer?.material;
        if (material != null) material.mainTextureOffset = offset;
    }

    /// <summary>
    /// Only the direction flips; the accumulated offset stays, so the texture turns back without a
    /// jump.
    /// </summary>
    public void ChangeValueOffsetTime() => scrollOfset.X = -scrollOfset.X;
}
