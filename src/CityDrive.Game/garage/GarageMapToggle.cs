/*
 * Counts the taken places of the assigned garage into a label and lets the toggle be chosen only
 * while one is left. Assigning Garage recounts at once; later changes show after a call to
 * Refresh.
 */
using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>A garage's choice on the delivery map: how many of its places are taken, "n / m".</summary>
public class GarageMapToggle : Behaviour
{
    public UiText? text;
    [NotCloned] public Garage? mGarage;

    public Garage? Garage
    {
        get => mGarage;
        set
        {
            mGarage = value;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (mGarage == null) return;
        var taken = 0;
        // A null entry is not taken but still counts in the total: 4 entries with 2 cars and 1
        // null give "2 / 4".
        foreach (var place in mGarage.Places)
            if (place != null && !place.Free) taken++;
        var total = mGarage.Places.Length;
        if (text != null) text.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", taken, total);
        var toggle = Get<UiToggle>();
        if (toggle != null) toggle.Interactable = taken < total;
    }
}
