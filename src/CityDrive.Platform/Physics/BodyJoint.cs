using CityDrive.Platform.Core;
namespace CityDrive.Platform.Physics;
public abstract class BodyJoint : Behaviour
{
    internal void EnsureBuilt() { }
    internal void BeforeSubstep(float dt) { }
    internal void AfterSubstep(float dt) { }
    internal void BodyChanged(PhysicsBody b) { }
}
