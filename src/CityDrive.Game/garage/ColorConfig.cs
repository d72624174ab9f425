/*
 * Adds one colour, white unless set, to what BaseConfig holds.
 */
using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>A colour option.</summary>
[Serializable]
public class ColorConfig : BaseConfig
{
    public Color color = Color.White;
}
