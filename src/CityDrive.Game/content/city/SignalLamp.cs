using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>One lens of a signal head: drawn lit while its lamp event says so.</summary>
public sealed class SignalLamp : Behaviour
{
    public void SetLit(bool lit)
    {
        var r = Get<MeshRenderer>();
        if (r != null) r.Enabled = lit;
    }
}
