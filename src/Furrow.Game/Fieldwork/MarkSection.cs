using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fieldwork;

/// <summary>One section of the painted track: a centre lifted off the ground, its edges, and the section before it.</summary>
[Serializable]
public sealed class MarkSection
{
    /// <summary>Centre, already lifted along <see cref="Normal"/>.</summary>
    public Vector3 Pos;
    public Vector3 Normal;
    /// <summary>Unit vector across the track in xyz; w stays 1, as the mesh's tangent sign.</summary>
    public Vector4 Tangent;
    /// <summary>Left edge point.</summary>
    public Vector3 Posl;
    /// <summary>Right edge point.</summary>
    public Vector3 Posr;
    public Color32 Colour;
    /// <summary>Slot this section joins back to; -1 for the first section of a strip.</summary>
    public int LastIndex;
}
