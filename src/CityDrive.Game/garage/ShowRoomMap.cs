/*
 * Lets the player pick one garage on a map and sends the choice out through onGarageSelected.
 * Enabling the panel collects the toggles below it, joins them in one group and has them write to
 * selectedGarage. The interface step then lets the apply button be pressed only while a toggle is
 * on, and OnGarageSelected raises the event and switches the toggles off.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.@interface;

namespace CityDrive.Game.garage;

/// <summary>A garage-choice map panel: one toggle per garage, and an apply button while one is chosen.</summary>
public class ShowRoomMap : Behaviour
{
    public UiButton? applyButton;
    public SceneEvent<Garage> onGarageSelected = new();
    [NotCloned] public InteractiveMap? map;
    [NotCloned] public UiToggleGroup? toggleGroup;
    [NotCloned] public Garage? selectedGarage;

    [NotCloned] private readonly List<UiToggle> toggles = new();

    protected override void OnWake()
    {
        map = Get<InteractiveMap>();
        toggleGroup = Get<UiToggleGroup>() ?? SceneObject.Attach<UiToggleGroup>();
        toggleGroup.AllowNone = true;
    }

    protected override void OnEnabled()
    {
        toggles.Clear();
        foreach (var t in SceneObject.GetAllBelow<GarageMapToggle>(includeInactive: true))
        {
            var toggle = t.Get<UiToggle>();
            if (toggle == null) continue;
            toggles.Add(toggle);
            toggle.Group = toggleGroup;
            // Enabling can happen again on the same toggles, so old listeners go first; otherwise
            // they would pile up, one more per enable.
            toggle.onValueChanged.UnsubscribeAll();
            var garageToggle = t;
            toggle.onValueChanged.Subscribe(on =>
            {
                // Switching off writes nothing, so selectedGarage keeps the last choice; whether a
                // choice stands now is told by the toggles.
                if (on) selectedGarage = garageToggle.Garage;
            });
        }
        foreach (var toggle in toggles) toggle.SetOnQuietly(false);
    }

    protected override void OnInterfaceStep()
    {
        if (applyButton == null) return;
        var any = false;
        for (var i = 0; i < toggles.Count; i++)
            if (!toggles[i].IsDestroyed && toggles[i].IsOn) any = true;
        applyButton.Interactable = any;
    }

    /// <summary>The apply button: the chosen garage goes out, then every toggle is off.</summary>
    public void OnGarageSelected()
    {
        onGarageSelected.Invoke(selectedGarage!);
        foreach (var toggle in toggles)
            if (!toggle.IsDestroyed) toggle.IsOn = false;
    }
}
