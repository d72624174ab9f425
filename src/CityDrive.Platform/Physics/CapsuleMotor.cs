using System.Numerics;
using Jitter2.Collision.Shapes;
namespace CityDrive.Platform.Physics;
public sealed class CapsuleMotor : Collider
{
    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation) { localCenter = default; localRotation = Quaternion.Identity; return new CapsuleShape(0.5f, 1f); }
}
