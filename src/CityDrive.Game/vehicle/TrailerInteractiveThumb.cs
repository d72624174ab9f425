using System.Collections;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>
/// The thumb at a trailer's drawbar: while shown it looks for a hitch nearby; a tap hitches the trailer
/// to the first one the search found, unhitches a hitched trailer, or says that no car is near.
/// </summary>
public class TrailerInteractiveThumb : ButtonThumb
{
    public const float SEARCH_TIME = 0.33f;

    public int carLayer;
    public float distance = 10f;
    public string popupTitleTextId = "";
    public string noCarsNearMessageTextId = "";

    [NotCloned] public Trailer? trailer;
    [NotCloned] public TrailerConnection? connectionNear;

    [NotCloned] private readonly List<Collider> found = new();
    [NotCloned] private Routine? search;
    [NotCloned] private WaitSeconds? pause;

    protected override void OnWake()
    {
        base.OnWake();
        trailer = GetAbove<Trailer>();
    }

    public override void OnThumbCreated(SceneObject thumb)
    {
        base.OnThumbCreated(thumb);
        if (search is { IsRunning: true }) StopRoutine(search);
        search = StartRoutine(Search());
    }

    public override void OnThumbDestroyed()
    {
        base.OnThumbDestroyed();
        if (search != null) StopRoutine(search);
        search = null;
    }

    public override void OnInteract()
    {
        base.OnInteract();
        if (trailer == null) return;
        if (trailer.IsConnected) trailer.Connection!.Disconnect();
        else if (connectionNear != null && !connectionNear.IsDestroyed) connectionNear.Connect(trailer);
        else UIPopup.ShowPopup(popupTitleTextId, noCarsNearMessageTextId, true, 8f, 0.2f);
    }

    private IEnumerator Search()
    {
        pause ??= new WaitSeconds(SEARCH_TIME);
        while (true)
        {
            SearchPass();
            yield return pause;
        }
    }

    /// <summary>One search: the hitch of the first collider the query lists that has one, not the nearest.</summary>
    public void SearchPass()
    {
        if (trailer == null || trailer.IsConnected) return;
        connectionNear = null;
        Engine.Physics.OverlapSphere(Transform.Position, distance, found, carLayer, TriggerQuery.Include);
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            connectionNear = c.Get<TrailerConnection>() ?? c.GetAbove<TrailerConnection>();
            if (connectionNear != null) break;
        }
        found.Clear();
    }
}
