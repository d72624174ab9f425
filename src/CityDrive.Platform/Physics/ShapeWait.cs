namespace CityDrive.Platform.Physics;

/// <summary>Why a collider in the world has no shapes yet: one flag a collider, not one for each reason.</summary>
internal enum ShapeWait : byte
{
    None,
    /// <summary>The world holds shapes (see <see cref="PhysicsWorld.HoldShapes"/>).</summary>
    Held,
    /// <summary>Nothing could meet it (see <see cref="Collider.Latent"/>).</summary>
    Latent,
}
