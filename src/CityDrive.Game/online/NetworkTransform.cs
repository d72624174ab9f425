using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>Streams its world position, then its world rotation as Euler angles; the others set both at once.</summary>
public class NetworkTransform : NetworkObject, INetworkViewSerializer
{
    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.Position);
            stream.Write(Transform.Angles);
            return;
        }
        if (!stream.TryRead(out Vector3 position) || !stream.TryRead(out Vector3 angles)) return;
        // Both or neither: a half-applied pose from a bad update would be worse than the last good one.
        if (!IsFinite(position) || !IsFinite(angles)) return;
        Transform.Position = position;
        Transform.Angles = angles;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
