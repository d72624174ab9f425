using System.Globalization;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.world;

/// <summary>
/// The weapon block of the walking display, on its fire button: a tap fires; a hold of 0.4 s opens the
/// weapon menu, the finger slides over its entries and the release takes the one under it. Also shows
/// the held weapon's fire icon, its crosshair and what is left of its pack.
/// </summary>
public class WeaponUI : Behaviour, IPointerClickReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    public const float WEAPONS_UI_SHOW_DELAY = 0.4f;
    public const string AMMO_FORMAT = "{0} / {1}";

    public UiImage? fireImage;
    public UiSprite? defaultFireIcon;
    public UiText? ammoText;
    public Color idleColor = Color.White;
    public Color pressedColor = Color.Gray;
    public GUIGroup? weapons;
    public UiImage? crosshair;
    public Color crosshairColor = Color.White;

    [NotCloned] public List<WeaponButton> buttons = new();
    [NotCloned] public WeaponHolder? weapon;
    [NotCloned] public bool weaponMenuShown;
    [NotCloned] public string? selectedId;

    // Seconds left before a held press opens the menu; below zero when no press waits.
    [NotCloned] private float showLeft = -1f;

    // The press that opened the menu: its release fires nothing, wherever the finger ends.
    [NotCloned] private bool pressOpenedMenu;

    // What the ammo text shows now, so it is built only when one of these changes.
    [NotCloned] private Weapon? shownWeapon;
    [NotCloned] private int shownAmmo = int.MinValue;
    [NotCloned] private int shownPack = int.MinValue;

    // The texts of the current pack size, one per round count, made once each: a rebuilt text is a lookup.
    // One row of texts per pack size, kept for the scene: switching between weapons whose packs
    // differ reuses the texts each made before instead of writing them out again.
    [NotCloned] private readonly Dictionary<int, string?[]> ammoTexts = new();

    protected override void OnWake()
    {
        buttons.Clear();
        if (weapons != null) buttons.AddRange(weapons.SceneObject.GetAllBelow<WeaponButton>(includeInactive: true));
    }

    protected override void OnEnabled()
    {
        WeaponManager.onWeaponChanged += OnWeaponChanged;
        WeaponButton.onWeaponSelected += OnButtonSelected;
    }

    protected override void OnDisabled()
    {
        WeaponManager.onWeaponChanged -= OnWeaponChanged;
        WeaponButton.onWeaponSelected -= OnButtonSelected;
        showLeft = -1f;
    }

    protected override void OnFirstFrame()
    {
        weapon = SceneObject.FindFirst<WeaponHolder>();
        weapons?.SceneObject.SetLive(false);
        if (fireImage != null)
        {
            fireImage.Sprite = defaultFireIcon;
            fireImage.Color = idleColor;
        }
        if (crosshair != null)
        {
            crosshair.Color = crosshairColor;
            crosshair.Enabled = false;
        }
        SetAmmoText(null, 0, 0);
        weaponMenuShown = false;
        RefreshWeaponButtons();
    }

    /// <summary>
    /// Lays out the menu: button 0 is the unarmed entry, button i stands for catalogue entry i − 1,
    /// usable only while that weapon is unlocked; buttons past the catalogue are switched off.
    /// </summary>
    public void RefreshWeaponButtons()
    {
        var catalogue = WeaponManager.Instance?.weaponsConfig?.weapons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null || b.IsDestroyed) continue;
            if (i == 0)
            {
                b.SceneObject.SetLive(true);
                b.id = null;
                SetIcon(b, defaultFireIcon);
                continue;
            }
            var entry = catalogue != null && i - 1 < catalogue.Count ? catalogue[i - 1] : null;
            if (entry == null)
            {
                b.SceneObject.SetLive(false);
                continue;
            }
            b.SceneObject.SetLive(true);
            b.Enabled = entry.Available;
            b.id = entry.id;
            SetIcon(b, entry.icon);
        }
    }

    // The button's picture is its first image below the button's own (the button's image is its backing).
    private static void SetIcon(WeaponButton b, UiSprite? icon)
    {
        var images = b.SceneObject.GetAllBelow<UiImage>(includeInactive: true);
        for (var i = 0; i < images.Length; i++)
        {
            if (images[i].SceneObject == b.SceneObject) continue;
            images[i].Sprite = icon;
            return;
        }
        if (b.image != null) b.image.Sprite = icon;
    }

    public void OnFirePressed() => weapon?.Fire();

    public void OnPointerDown(PointerData pointer)
    {
        if (fireImage != null) fireImage.Color = pressedColor;
        pressOpenedMenu = false;
        showLeft = WEAPONS_UI_SHOW_DELAY;
    }

    public void OnPointerUp(PointerData pointer)
    {
        if (fireImage != null) fireImage.Color = idleColor;
        showLeft = -1f;
        if (!weaponMenuShown) return;
        weaponMenuShown = false;
        weapons?.Hide();
        WeaponManager.Instance?.OnWeaponSelected(selectedId);
    }

    public void OnPointerClick(PointerData pointer)
    {
        if (!weaponMenuShown && !pressOpenedMenu) OnFirePressed();
        weaponMenuShown = false;
        pressOpenedMenu = false;
    }

    protected override void OnFrame()
    {
        if (showLeft < 0f) return;
        showLeft -= Engine.Time.Delta;
        if (showLeft > 0f) return;
        showLeft = -1f;
        ShowMenu();
    }

    private void ShowMenu()
    {
        weaponMenuShown = true;
        pressOpenedMenu = true;
        selectedId = weapon?.weapon?.id ?? "";
        weapons?.Show();
    }

    private void OnButtonSelected(string? id) => selectedId = id;

    private void OnWeaponChanged(Weapon? held)
    {
        if (fireImage != null) fireImage.Sprite = held != null ? held.fireIcon ?? defaultFireIcon : defaultFireIcon;
        if (crosshair == null) return;
        var sprite = held?.crosshair;
        crosshair.Enabled = sprite != null;
        if (sprite != null) crosshair.Sprite = sprite;
    }

    protected override void OnInterfaceStep()
    {
        var held = weapon != null && !weapon.IsDestroyed ? weapon.weapon : null;
        if (held != null && held.infiniteAmmo) held = null;
        var ammo = held?.ammo ?? 0;
        var pack = held?.packSize ?? 0;
        if (ReferenceEquals(held, shownWeapon) && ammo == shownAmmo && pack == shownPack) return;
        SetAmmoText(held, ammo, pack);
    }

    private void SetAmmoText(Weapon? held, int ammo, int pack)
    {
        shownWeapon = held;
        shownAmmo = ammo;
        shownPack = pack;
        if (ammoText == null) return;
        ammoText.Text = held == null ? "" : AmmoText(ammo, pack);
    }

    private string AmmoText(int ammo, int pack)
    {
        if (ammo < 0 || ammo > pack || pack > 999) return string.Format(CultureInfo.InvariantCulture, AMMO_FORMAT, ammo, pack);
        if (!ammoTexts.TryGetValue(pack, out var row))
        {
            row = new string?[pack + 1];
            ammoTexts.Add(pack, row);
        }
        return row[ammo] ??= string.Format(CultureInfo.InvariantCulture, AMMO_FORMAT, ammo, pack);
    }
}
