using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>
/// A row of star toggles: pressing star i lights stars 0..i and reports i + 1 (so the default of 5 on
/// five stars reports 6 and lights them all). <see cref="Rating"/> is the chosen star's 0-based index.
/// </summary>
/// <remarks>
/// The stars are set without raising their change events, so one press or one
/// <see cref="ChangeRating"/> gives exactly one report; the guard stays as a second fence.
/// </remarks>
public partial class RatingBar : Behaviour
{
    public int defaultRating = 5;

    public IntegerEvent onRatingChanged = new();

    [NotCloned] public UiToggle[] toggles = [];

    [NotCloned] public bool changinRating;

    [NotCloned] private readonly List<UiToggle> found = new();

    /// <summary>The chosen star as a 0-based index (−1: none).</summary>
    public int Rating { get; private set; }

    protected override void OnEnabled()
    {
        found.Clear();
        SceneObject.GetAllBelow(found);
        found.RemoveAll(t => !t.Enabled);
        toggles = found.ToArray();
        Rating = defaultRating;
        for (var i = 0; i < toggles.Length; i++)
        {
            var index = i;
            toggles[i].onValueChanged.UnsubscribeAll();
            toggles[i].onValueChanged.Subscribe(_ => OnTogglePressed(index));
        }
        ChangeRating(Rating);
    }

    private void OnTogglePressed(int index)
    {
        if (changinRating) return;
        changinRating = true;
        ChangeRating(index);
    }

    public void ChangeRating(int index)
    {
        Rating = index;
        try
        {
            onRatingChanged.Invoke(index + 1);
            for (var i = 0; i < toggles.Length; i++)
                if (toggles[i] is { IsDestroyed: false } toggle) toggle.SetOnQuietly(index >= i);
        }
        finally
        {
            changinRating = false;
        }
    }

    /// <summary>Every star off, and a report of 0.</summary>
    public void CleanRating() => ChangeRating(-1);
}
