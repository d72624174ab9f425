using System.Numerics;

namespace CityDrive.Game.garage;

/// <summary>How the front doors open: turned, slid, or both, by these amounts (the left door's; the right one mirrors them).</summary>
[Serializable]
public class DoorsConfig : BaseConfig
{
    public bool rotate;
    public bool move;
    public Vector3 position;
    public Vector3 rotation;
}
