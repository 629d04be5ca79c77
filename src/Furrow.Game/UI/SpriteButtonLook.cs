using Furrow.Engine;

namespace Furrow.Game.UI;

/// <summary>
/// The pressed look of a sprite button that lives in the scene rather than on the UI canvas: pressed while a
/// press that began on it lasts, normal again at any release. Which camera the pointer is seen through is up
/// to the kind of button.
/// </summary>
public abstract class SpriteButtonLook : Behaviour
{
    public Sprite? normalBtnSprite, pressBtnSprite;
    /// <summary>What the last pointer ray hit, and the ray.</summary>
    public RaycastHit hit;
    public Ray myRay;

    SpriteRenderer? look;
    Collider? own;

    /// <summary>The camera the pointer ray is cast from.</summary>
    protected abstract Camera? View { get; }

    protected override void Start()
    {
        look = GetComponent<SpriteRenderer>();
        own = GetComponent<Collider>();
    }

    protected override void Update()
    {
        var camera = View;
        if (camera == null || look == null) return;
        myRay = camera.ScreenPointToRay(Input.mousePosition);
        if (Input.GetMouseButtonDown(0) && Physics.Raycast(myRay, out hit) && own != null && hit.collider == own) look.sprite = pressBtnSprite;
        if (Input.GetMouseButtonUp(0)) look.sprite = normalBtnSprite;
    }
}
