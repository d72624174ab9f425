namespace CityDrive.Platform.Physics;

/// <summary>
/// A library shape that stands for (part of) one of our colliders. The filters of the step read only
/// the fields here, which change between steps only.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>The owner's layer as of the last sync.</summary>
    int Layer { get; set; }

    /// <summary>True for triggers and the walking motor: never a contact.</summary>
    bool NoContacts { get; set; }
}
