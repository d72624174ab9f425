using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

public partial class RaceCarController
{
    /// <summary>The car's roll about its forward axis, degrees, −180..180 (0 upright).</summary>
    public float Roll
    {
        get
        {
            var rotation = Transform.Rotation;
            var right = Rotation.Right(rotation);
            var up = Rotation.Up(rotation);
            return MathF.Atan2(right.Y, up.Y) * MathUtil.RadToDeg;
        }
    }

    /// <summary>
    /// Gets a stuck car going: after 2 s standing on the gas it reverses for 1 s; a flipped car that
    /// keeps moving is set upright after 5 s. A flipped car standing still only ever tries reversing.
    /// </summary>
    private void Recovery(float dt)
    {
        var flipped = MathF.Abs(Roll) > 80f;
        var speed = CurrentSpeed;
        if ((GasInput <= 0.5f || speed >= SPEED_TRESHOLD_TO_RESET) && !BackToTrack && !flipped)
        {
            resetTimer = 0f;
            return;
        }
        resetTimer += dt;
        if (resetTimer <= 0f) return;
        if (flipped && resetTimer > TIME_TO_RESET)
        {
            SetUpright();
            resetTimer = 0f;
        }
        if (BackToTrack && resetTimer > 1f)
        {
            resetTimer = 0f;
            BackToTrack = false;
        }
        if (speed < SPEED_TRESHOLD_TO_RESET && resetTimer > TIME_TO_BACK_TO_TRACK)
        {
            resetTimer = 0f;
            BackToTrack = true;
        }
    }

    /// <summary>Half a metre up, same heading and pitch, no roll.</summary>
    private void SetUpright()
    {
        var forward = Rotation.Forward(Transform.Rotation);
        var upright = Rotation.LookAlong(forward, Vector3.UnitY);
        var position = Transform.Position + new Vector3(0f, 0.5f, 0f);
        if (m_Rigidbody != null)
        {
            m_Rigidbody.Position = position;
            m_Rigidbody.Rotation = upright;
        }
        else
        {
            Transform.SetPose(position, upright);
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (!hittable || CurrentHealth <= 0 || !collisionLayers.Contains(collision.SceneObject.Layer)) return;
        var relative = collision.RelativeVelocity.Length();
        if (relative > MIN_COLLISION_VELOCITY)
        {
            var own = m_Rigidbody?.Mass ?? 1f;
            // Walls, poles and parked scenery have no body: they hit as hard as a car of our own mass.
            var other = collision.Body?.Mass ?? own;
            CurrentHealth -= (int)(relative * HIT_VELOCITY_TO_HEALTH * other / own);
        }
        onCollision?.Invoke(collision, this);
        if (CurrentHealth <= 0) OnCarDestroyed();
    }

    private void OnCarDestroyed()
    {
        onDestroyed?.Invoke(this);
        if (destroyedParticlePos != null && destroyedParticlePrefab != null)
            PrefabPool.Instantiate(destroyedParticlePrefab, destroyedParticlePos.Position, destroyedParticlePos.Rotation, destroyedParticlePos);
    }
}
