using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.OpenWorld;
using Furrow.Game.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.OpenWorld;

/// <summary>The open world started headless, with a small farm file of its own when a test gives one.</summary>
sealed class OpenWorldGame : IDisposable
{
    public readonly GameHarness game;
    readonly string? folder;
    readonly bool ownsHarness;

    /// <summary>Three fields in a row north of the yard: wheat, sunflower, corn; each 20 x 16 in a 4 x 4 grid.</summary>
    public const string ThreeFields = """
    {
      "fields": [
        { "name": "A", "x": -40, "z": 60, "width": 20, "depth": 16, "crop": "Wheat",     "blocks": "Simple",  "columns": 4, "rows": 4, "difficulty": 80 },
        { "name": "B", "x": 0,   "z": 60, "width": 20, "depth": 16, "crop": "Sunflower", "blocks": "Simple",  "columns": 4, "rows": 4, "difficulty": 80 },
        { "name": "C", "x": 40,  "z": 60, "width": 20, "depth": 16, "crop": "Corn",      "blocks": "Complex", "columns": 4, "rows": 4, "difficulty": 80 }
      ],
      "orders": [ { "crop": "Wheat order", "available": true }, { "crop": "Closed order", "available": false } ],
      "instructions": {
        "Wheat": [ "wheat 0", "wheat 1", "wheat 2" ],
        "Sunflower": [ "sun 0", "sun 1", "sun 2" ],
        "Corn": [ "corn 0", "corn 1", "corn 2" ]
      },
      "firstTask": { "Wheat": "Plough", "Sunflower": "SmoothGround", "Corn": "Seeding" }
    }
    """;

    /// <summary>With <paramref name="harness"/>, the open world is reached from a run the caller owns (and disposes).</summary>
    public OpenWorldGame(string? farmJson = null, GameHarness? harness = null)
    {
        ownsHarness = harness == null;
        game = harness ?? new GameHarness();
        if (farmJson != null)
        {
            folder = Directory.CreateTempSubdirectory("furrow-farm-").FullName;
            OpenWorldScene.ContentFile = Path.Combine(folder, OpenWorldContent.FileName);
            File.WriteAllText(OpenWorldScene.ContentFile, farmJson);
        }
    }

    public void Start()
    {
        game.Start(SceneNames.OpenWorld);
        game.StepSeconds(0.5f);
    }

    public OpenWorldManager Manager => OpenWorldManager.Current!;
    public GameObject Tractor => Manager.activePlayer!;
    public AllFieldReference Records => Field(0).allFieldReference!;

    public CropsData Field(int id) => EngineObject.FindObjectsOfType<CropsData>(true).Single(f => f.fieldId == id);
    public FieldTrigger Trigger(int id) => Field(id).fieldTrigger!;

    /// <summary>Puts the tractor at rest at a point, facing north.</summary>
    public void Place(Vector3 at)
    {
        var body = Tractor.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        Tractor.transform.SetPositionAndRotation(at + new Vector3(0, 0.3f, 0), Quaternion.Identity);
        game.Step(3);
    }

    /// <summary>
    /// Drives over the field's blocks one by one, as a player sweeping it would, until <paramref name="enough"/>
    /// says stop (by default: until the field's work is done). Complex blocks are met by the tool behind the tractor.
    /// </summary>
    public void Work(int id, Func<bool>? enough = null)
    {
        enough ??= () => !Field(id).fieldReadyForWorking;
        var blocks = Trigger(id).boxContainer!.transform;
        for (int i = 0; i < blocks.childCount && !enough(); i++)
        {
            var block = blocks.GetChild(i);
            if (!block.gameObject.activeSelf) continue;
            Place(block.position + new Vector3(0, 0, 2f));
            Place(block.position + new Vector3(0, 0, 1.5f));
        }
    }

    /// <summary>What the HUD's instruction line reads.</summary>
    public string Instruction => game.Hub.ref_PrintInstruction!.instructionTxt!.text;

    public Vector3 Centre(int id) => Field(id).transform.position;
    public Vector3 Outside(int id) => Field(id).transform.position + new Vector3(0, 0, -20f);

    /// <summary>The pose flag of tool <paramref name="tool"/> on the tractor in use.</summary>
    public bool Lowered(int tool) => Tool(tool).transform.GetChild(0).GetComponent<Animator>()!.GetBool(TractorToolContainer.ChangeState);

    public GameObject Tool(int tool)
    {
        var tools = TractorToolContainer.Current!;
        return tools.toolcontainer[tools.tractorIndex].tractortool[tool]!;
    }

    public void Dispose()
    {
        if (ownsHarness) game.Dispose();
        OpenWorldScene.ContentFile = "";
        if (folder != null) Directory.Delete(folder, true);
    }
}
