using System.Collections;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Menus;

namespace Furrow.Game.Garage;

/// <summary>
/// The garage screen both vehicle kinds share: one vehicle at a time with its model, card, price or owned
/// state and health; browse, buy, repair one step, and Next into the career scene. The garage is rebuilt from
/// the stored keys every time its object is enabled. <see cref="TractorContainer"/> and
/// <see cref="DroneContainer"/> name their own lists, keys and scene.
/// </summary>
public abstract class VehicleGarage : Behaviour
{
    /// <summary>Game seconds the low-cash message stays after the last failed attempt, and the repair effect shows.</summary>
    public const float LowCashSeconds = 2f, RepairEffectSeconds = 3f;

    public LoadingScreen? ref_LoadingScreen;
    /// <summary>The loading screen object.</summary>
    public GameObject? loadingImg;
    /// <summary>Garage music and menu music, played on <see cref="bgAudio"/>.</summary>
    public AudioClip? tractorClip, mainMenuclip;
    public AudioSource? bgAudio;
    /// <summary>The level selection panel Back returns to.</summary>
    public GameObject? levelSelectionScreen;
    public Text? coin;
    /// <summary>Price of the shown vehicle; empty when it is owned.</summary>
    public Text? price;
    public Text? HealthPercentage;
    public Image? HealthBar;
    /// <summary>The data cards (name, line, measures), one per vehicle index.</summary>
    public GameObject?[] spec = Array.Empty<GameObject?>();
    public GameObject? lockImg, nextBtn, purchaseBtn, coinBtn, leftBtn, rightBtn;
    /// <summary>Its audio source plays the click sound.</summary>
    public GameObject? buttonclick;
    public GameObject? canvasObj;
    public GameObject? lowCoinMessage;
    public GameObject? MaintanceMessage, MaintanceTimeBar, DamageEffects, RepairButton;
    public Text? repairCostText;
    /// <summary>Materials of each vehicle index in good repair and worn out.</summary>
    public Material?[] mainMaterial = Array.Empty<Material?>();
    public Material?[] damagedMaterial = Array.Empty<Material?>();
    public GameObject? repairSuccessParticals;
    /// <summary>The shown vehicle.</summary>
    public int index;
    public int RepairCost;
    /// <summary>The running low-cash routine, or null.</summary>
    public Coroutine? wait;
    /// <summary>The last shown health percentage.</summary>
    public int HealthPercnt;

    // ---- what each kind names ----

    protected abstract GameObject?[] Models { get; }
    protected abstract int[] Prices { get; }
    protected abstract IntKey[] OwnershipKeys { get; }
    /// <summary>The garage screen (its UI panel).</summary>
    protected abstract GameObject? Screen { get; }
    protected abstract IntKey SelectedKey { get; }
    protected abstract IntKey LastSelectedKey { get; }
    /// <summary>The vehicle kind, which picks the usage counts and repair price.</summary>
    protected abstract RoleType Kind { get; }
    protected abstract string LevelScene { get; }
    /// <summary>Gives the vehicle at <paramref name="vehicle"/> its worn or its good material.</summary>
    protected abstract void ApplyMaterial(int vehicle, bool damaged);

    /// <summary>The worn or the good material of <paramref name="vehicle"/>, or null when none is set for it.</summary>
    protected Material? MaterialOf(int vehicle, bool damaged)
    {
        var list = damaged ? damagedMaterial : mainMaterial;
        return (uint)vehicle < (uint)list.Length ? list[vehicle] : null;
    }
    /// <summary>Shows or hides the damage display of the kind.</summary>
    protected virtual void ShowDamage(bool damaged)
    {
        MaintanceMessage?.SetActive(damaged);
        MaintanceTimeBar?.SetActive(damaged);
        DamageEffects?.SetActive(damaged);
        RepairButton?.SetActive(damaged);
    }

    bool ValidIndex => (uint)index < (uint)Models.Length;

    /// <summary>The usage count of the shown vehicle, or null for an index without one.</summary>
    int? Count => VehicleWear.Count(Kind, index);

    /// <summary>
    /// Shown as worn out whenever it may not be driven: a count that somehow got past the limit must still be
    /// repairable rather than leave the vehicle stuck.
    /// </summary>
    bool Damaged => Count is { } c && !VehicleWear.CanDrive(c);

    bool Owned(int vehicle) => (uint)vehicle < (uint)OwnershipKeys.Length && OwnershipKeys[vehicle].IsSet;

    // ---- opening and closing ----

    protected override void OnEnable()
    {
        if (bgAudio != null)
        {
            bgAudio.clip = tractorClip;
            bgAudio.Play();
        }
        RefreshCash();
        SelectedKey.Set(LastSelectedKey.Get());
        index = SelectedKey.Get();
        if (!ValidIndex)
        {
            Debug.LogWarning($"{GetType().Name}: stored {SelectedKey.Name} {index} names no vehicle of the {Models.Length}; showing vehicle 0");
            index = 0;
            SelectedKey.Set(0);
        }
        RepairCost = RepairPanel.ShowPrice(Kind, RepairCost, repairCostText);
        // The vehicle last confirmed is always owned: on the first visit that makes vehicle 0 the player's.
        if ((uint)index < (uint)OwnershipKeys.Length && OwnershipKeys[index].Get() == 0) OwnershipKeys[index].Set(1);
        var models = Models;
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(false);
        for (int i = 0; i < spec.Length; i++) spec[i]?.SetActive(false);
        ShowCurrent();
        CheckForUsed();
        AllocateHealth();
        CheckcurrentItem();
    }

    protected override void OnDisable()
    {
        coinBtn?.SetActive(false);
        lockImg?.SetActive(false);
        purchaseBtn?.SetActive(false);
    }

    void ShowCurrent()
    {
        if ((uint)index < (uint)Models.Length) Models[index]?.SetActive(true);
        if ((uint)index < (uint)spec.Length) spec[index]?.SetActive(true);
    }

    void HideCurrent()
    {
        if ((uint)index < (uint)Models.Length) Models[index]?.SetActive(false);
        if ((uint)index < (uint)spec.Length) spec[index]?.SetActive(false);
    }

    // The badge follows the store itself; this only spares a frame's wait after a purchase or a reward.
    void RefreshCash() => coin?.GetComponent<CashLabel>()?.Refresh();

    // ---- browsing ----

    public void ToggleLeft() => Browse(-1);
    public void ToggleRight() => Browse(1);

    void Browse(int step)
    {
        int n = Models.Length;
        if (n == 0) return;
        HideCurrent();
        index = ((index + step) % n + n) % n;
        CheckcurrentItem();
    }

    /// <summary>Shows the current vehicle as for sale, or owned (then playable or worn out).</summary>
    public void CheckcurrentItem()
    {
        ShowCurrent();
        CreateUsageKey();
        if (Owned(index))
        {
            if (price != null) price.text = "";
            coinBtn?.SetActive(false);
            lockImg?.SetActive(false);
            nextBtn?.SetActive(true);
            purchaseBtn?.SetActive(false);
        }
        else
        {
            nextBtn?.SetActive(false);
            purchaseBtn?.SetActive(true);
            coinBtn?.SetActive(true);
            lockImg?.SetActive(true);
            if (price != null) price.text = (uint)index < (uint)Prices.Length ? Prices[index].ToString(CultureInfo.InvariantCulture) : "";
        }
        CheckForUsed();
        AllocateHealth();
    }

    /// <summary>The damage display and material of the current vehicle; a worn-out one cannot be confirmed.</summary>
    protected void CheckForUsed()
    {
        if (!ValidIndex || Count == null) return;
        bool damaged = Damaged;
        if (damaged) nextBtn?.SetActive(false);
        ShowDamage(damaged);
        ApplyMaterial(index, damaged);
    }

    /// <summary>Redraws the health readout for the vehicle on show.</summary>
    public void AllocateHealth()
    {
        // Past the limit it reads as worn out, matching the repair offer.
        if (ValidIndex && Count is { } count && (VehicleWear.CanDrive(count) ? VehicleWear.HealthPercent(count) : VehicleWear.WornOutPercent) is { } percent)
        {
            HealthPercnt = percent;
            if (HealthBar != null)
            {
                HealthBar.fillAmount = HealthPercnt / 100f;
                HealthBar.color = CurrentVehicleHealth.HealthColour(HealthPercnt);
            }
        }
        if (HealthPercentage != null) HealthPercentage.text = HealthPercnt.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>Writes a 0 count for a vehicle seen for the first time, so its key exists from then on.</summary>
    protected void CreateUsageKey()
    {
        var key = StoredKeys.UsageOf(Kind, index);
        if (key != null && !key.Exists) key.Set(0);
    }

    // ---- buying and repairing ----

    /// <summary>Buys the current vehicle for its price, or shows the low-cash message.</summary>
    public void Purchase()
    {
        Click();
        if (!ValidIndex || (uint)index >= (uint)Prices.Length || (uint)index >= (uint)OwnershipKeys.Length || Owned(index)) return;
        int cost = Prices[index];
        if (StoredKeys.Cash.Get() < cost)
        {
            LowCash();
            return;
        }
        using (PlayerPrefs.Batch())
        {
            StoredKeys.Cash.Add(-cost);
            RefreshCash();
            SelectedKey.Set(index);
            OwnershipKeys[index].Set(1);
            OnPurchased(OwnershipKeys[index]);
        }
        purchaseBtn?.SetActive(false);
        if (price != null) price.text = "";
        coinBtn?.SetActive(false);
        lockImg?.SetActive(false);
        nextBtn?.SetActive(true);
        // A vehicle lent for a try-out comes back with its wear; a worn one bought must still be repaired first.
        CheckForUsed();
        AllocateHealth();
    }

    protected virtual void OnPurchased(IntKey ownershipKey) { }

    /// <summary>Repairs the current vehicle by one step for <see cref="RepairCost"/>, or shows the low-cash message.</summary>
    protected void Repair()
    {
        Click();
        switch (VehicleWear.TryRepair(Kind, index))
        {
            case VehicleWear.RepairResult.CashShort:
                LowCash();
                return;
            case VehicleWear.RepairResult.NothingToRepair:
                return;
        }
        RefreshCash();
        if (repairSuccessParticals != null)
        {
            repairSuccessParticals.SetActive(true);
            StartCoroutine(RepairParticalsOff(RepairEffectSeconds));
        }
        // Next only for a vehicle that is the player's and no longer worn out (the whole state is shown again).
        CheckcurrentItem();
    }

    /// <summary>Lowers the current vehicle's count by one and copies it to the hub.</summary>
    public void RepairUsedVehicle() => VehicleWear.RepairStep(Kind, index);

    void LowCash()
    {
        if (wait != null) StopCoroutine(wait);
        lowCoinMessage?.SetActive(true);
        wait = StartCoroutine(AssignWait());
    }

    public IEnumerator RepairParticalsOff(float wait)
    {
        yield return new WaitForSeconds(wait);
        repairSuccessParticals?.SetActive(false);
    }

    public IEnumerator AssignWait()
    {
        yield return new WaitForSeconds(LowCashSeconds);
        lowCoinMessage?.SetActive(false);
        wait = null;
    }

    // ---- leaving ----

    /// <summary>Confirms the vehicle and starts loading its career scene, or shows the maintenance message.</summary>
    public void Naxt()
    {
        Click();
        // Only a vehicle of the player's own is confirmed: a confirmed one counts as owned from then on.
        if (!Owned(index)) return;
        SelectedKey.Set(index);
        LastSelectedKey.Set(index);
        loadingImg?.SetActive(true);
        if (ValidIndex && Count is { } count && VehicleWear.CanDrive(count))
        {
            if (ref_LoadingScreen != null) ref_LoadingScreen.sceneName = LevelScene;
            var canvas = canvasObj?.GetComponent<Canvas>();
            if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            gameObject.SetActive(false);
        }
        else
        {
            loadingImg?.SetActive(false);
            MaintanceMessage?.SetActive(true);
        }
    }

    /// <summary>Back to the level selection, with the menu music.</summary>
    public void Back()
    {
        Click();
        levelSelectionScreen?.SetActive(true);
        Screen?.SetActive(false);
        if (bgAudio != null)
        {
            bgAudio.clip = mainMenuclip;
            bgAudio.Play();
        }
        gameObject.SetActive(false);
    }

    /// <summary>Kept for button bindings; the garage canvas is switched by <see cref="Naxt"/> itself.</summary>
    public void ChangeCanvasToOverLay() { }

    public void ChangeCanvasToScreenSpace() { }

    void Click() => buttonclick?.GetComponent<AudioSource>()?.Play();
}
