namespace CityDrive.Game.content.cars;

/// <summary>The body shapes the car builder knows; each decides the openings and what the trunk is.</summary>
public enum CarBodyStyle
{
    /// <summary>A hatch lifting the rear window with it.</summary>
    Hatchback,

    /// <summary>Three boxes: a trunk lid in the rear deck.</summary>
    Saloon,

    /// <summary>A long roof to an upright tailgate.</summary>
    Estate,

    /// <summary>Two doors, a fastback roof and a short deck lid.</summary>
    Coupe,

    /// <summary>A two-door cab and a tipping hopper behind it with a drop tailgate.</summary>
    Pickup,

    /// <summary>A cab and a tall cargo body with a sliding side door and a swinging rear door.</summary>
    Van,
}
