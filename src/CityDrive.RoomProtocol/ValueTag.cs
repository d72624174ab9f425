namespace CityDrive.RoomProtocol;

/// <summary>The type byte before every typed value on the wire; the type survives the trip.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Short = 4,
    Int = 5,
    Long = 6,
    Float = 7,
    Double = 8,
    String = 9,
    Bytes = 10,
    Vector2 = 11,
    Vector3 = 12,
    Quaternion = 13,
}
