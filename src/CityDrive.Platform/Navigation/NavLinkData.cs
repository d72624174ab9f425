using System.Numerics;

namespace CityDrive.Platform.Navigation;

/// <summary>The off-mesh link an agent is crossing: the link (none for a link given only as data) and its two ends.</summary>
public readonly struct NavLinkData
{
    public NavLinkData(NavigationLink? link, Vector3 startPosition, Vector3 endPosition)
    {
        Link = link;
        StartPosition = startPosition;
        EndPosition = endPosition;
        IsValid = true;
    }

    /// <summary>Whether the agent is on a link at all.</summary>
    public bool IsValid { get; }

    /// <summary>The link component; its object carries whatever the game attached to the link.</summary>
    public NavigationLink? Link { get; }

    public Vector3 StartPosition { get; }

    /// <summary>Where the crossing ends.</summary>
    public Vector3 EndPosition { get; }
}
