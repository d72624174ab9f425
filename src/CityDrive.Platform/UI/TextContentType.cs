namespace CityDrive.Platform.UI;

/// <summary>What a text field accepts, and how it shows it.</summary>
public enum TextContentType
{
    /// <summary>Anything.</summary>
    Standard,

    /// <summary>Digits, with a minus sign first.</summary>
    Integer,

    /// <summary>Digits and one decimal point, with a minus sign first.</summary>
    Decimal,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, spaces, apostrophes and hyphens; each word starts with a capital.</summary>
    Name,

    /// <summary>What an e-mail address may hold.</summary>
    Email,

    /// <summary>Anything, shown as dots.</summary>
    Password,

    /// <summary>Digits, shown as dots.</summary>
    Pin,
}
