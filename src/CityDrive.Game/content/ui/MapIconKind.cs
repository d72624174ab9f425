namespace CityDrive.Game.content.ui;

/// <summary>The pictures of the maps and menus that are painted in code at the size they are shown.</summary>
public enum MapIconKind
{
    Arrow,
    Car,
    Fuel,
    Garage,
    Showroom,
    Mission,
    Lock,
    Plus,
    Minus,
    Close,
    Map,
}
