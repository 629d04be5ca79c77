using Furrow.Engine;

namespace Furrow.Game.Harvester;

/// <summary>
/// A crop block of the harvester mode. The player's harvester running into it counts it towards the level and
/// towards the next wagon: every <see cref="blocksToShowTrolly"/> blocks a wagon of this crop joins the chain.
/// </summary>
public sealed class CropDetector : HarvestBlock
{
    public enum CropType { Corn = 0, Wheet = 1, SunFlower = 2, Carrot = 3, Pumpkin = 4, Cabbage = 5, SnowCandy = 6, SnowCube = 7, None = 8 }

    /// <summary>Game seconds after the block is enabled before it picks its wagon template.</summary>
    public const float AssignDelaySeconds = 1f;
    /// <summary>Crop wagons between two camera pull-backs.</summary>
    public const int WagonsPerCameraStep = 4;
    /// <summary>How far one pull-back moves the follow camera back and up, metres.</summary>
    public const float CameraStepBack = 0.5f, CameraStepUp = 1f;

    public CropType cropType;
    /// <summary>Wagon template of this crop; none until <see cref="AssignDelay"/> has run.</summary>
    public GameObject? trollyToAppear;
    public int blocksToShowTrolly;

    /// <summary>Blocks per wagon of each crop: the root crops fill a wagon sooner.</summary>
    public static int BlocksPerWagon(CropType crop) => crop switch
    {
        CropType.Carrot or CropType.Pumpkin or CropType.Cabbage => 70,
        CropType.None => 0,
        _ => 75,
    };

    protected override void OnEnable() => Invoke(nameof(AssignDelay), AssignDelaySeconds);

    /// <summary>Takes this crop's wagon template and count from the mode manager (a delayed call by name).</summary>
    public void AssignDelay()
    {
        var manager = IOModeManager.Current;
        trollyToAppear = manager?.TrollyFor(cropType);
        blocksToShowTrolly = BlocksPerWagon(cropType);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(HarvesterTag)) return;
        IOModeManager.blocksTriggered++;
        if (IOModeLevelProgress.Current is { } progress) progress.visitedChunks++;
        // Without a template (no crop, or touched before it was assigned) the count waits for the next block.
        if (IOModeManager.blocksTriggered >= blocksToShowTrolly && trollyToAppear != null)
        {
            IOModeManager.Current?.HitchTrolly(trollyToAppear, other.gameObject);
            IOModeManager.trolliesNo++;
            if (IOModeManager.trolliesNo >= WagonsPerCameraStep)
            {
                ChangeCamView();
                IOModeManager.trolliesNo = 0;
            }
            IOModeManager.blocksTriggered = 0;
        }
        Harvested();
    }

    /// <summary>Pulls the follow camera back one step, so the longer chain stays in view.</summary>
    public void ChangeCamView()
    {
        var camera = IOModeManager.Current?.FollowCamera;
        if (camera == null) return;
        camera.distance += CameraStepBack;
        camera.height += CameraStepUp;
    }
}
