namespace CityDrive.Platform.Rendering;

/// <summary>
/// The lists of what culling visits every step because it moves (renderers, flares): a member leaves
/// by trading places with the last, so leaving costs the same in a long list as in a short one.
/// </summary>
internal static class MovingList
{
    public static void Add<T>(List<T> list, T member) where T : class, IMovingMember
    {
        member.MovingSlot = list.Count;
        list.Add(member);
    }

    public static void Remove<T>(List<T> list, T member) where T : class, IMovingMember
    {
        var last = list[^1];
        list[member.MovingSlot] = last;
        last.MovingSlot = member.MovingSlot;
        list.RemoveAt(list.Count - 1);
        member.MovingSlot = -1;
    }
}
