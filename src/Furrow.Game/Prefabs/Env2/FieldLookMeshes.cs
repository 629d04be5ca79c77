using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Prefabs.Env2;

/// <summary>
/// Puts the meshes of a field's two looks (as found, as finished) under their objects when the field's level first
/// becomes active. A career scene holds every level but shows one, so the others never pay for their plots and crops,
/// which are the bulk of a scene's first build.
/// </summary>
public sealed class FieldLookMeshes : Behaviour
{
    public GameObject? before, finished;
    public Env2FieldModels.Ground beforeGround, finishedGround;
    public Env2FieldModels.Crop beforeCrop, finishedCrop;
    public float width, depth;

    protected override void Awake()
    {
        if (before != null)
        {
            Shapes.Spawn("Ground", Env2FieldModels.GroundMeshes(beforeGround, width, depth), before.transform, Vector3.Zero);
            foreach (var m in Env2FieldModels.CropMeshes(beforeCrop, width, depth))
                Shapes.Spawn("Crops", m, before.transform, Vector3.Zero);
        }
        if (finished != null)
        {
            // Lifted a little so the finished plot wins over the one it replaces while both are drawn.
            Shapes.Spawn("Ground", Env2FieldModels.GroundMeshes(finishedGround, width, depth), finished.transform, new Vector3(0, 0.005f, 0));
            foreach (var m in Env2FieldModels.CropMeshes(finishedCrop, width, depth))
                Shapes.Spawn("Crops", m, finished.transform, Vector3.Zero).GetComponent<MeshRenderer>()!.castShadows = finishedCrop == Env2FieldModels.Crop.SunflowerGrown;
        }
    }
}
