using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>Streams its world rotation (as Euler angles) from the owner; the others take it at once, unsmoothed.</summary>
public class NetworkSun : NetworkObject, INetworkViewSerializer
{
    public void OnNetworkSerializeView(ViewStream stream, NetworkCallInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.Angles);
            return;
        }
        // A peer's nonsense leaves the sun where it is.
        if (stream.TryRead(out Vector3 angles) && NetworkTransform.IsFinite(angles)) Transform.Angles = angles;
    }
}
