using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Animation;

/// <summary>One body of a ragdoll: the part it moves, its body and its collider.</summary>
[Serializable]
public sealed class RagdollBone
{
    public HumanBone bone;
    public Transform? part;
    public PhysicsBody? body;
    public Collider? collider;
}
