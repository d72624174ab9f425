namespace CityDrive.Platform.Services;

/// <summary>A user of the games services: an opaque id, a display name, an optional e-mail and an avatar image.</summary>
public sealed class GamesUser
{
    private readonly Func<string>? nameSource;
    private readonly string fixedName;

    internal GamesUser(string id, string? email, string name, Func<string>? nameSource = null)
    {
        Id = id;
        Email = email;
        fixedName = name;
        this.nameSource = nameSource;
    }

    public string Id { get; }

    /// <summary>The local user's name follows the player's nickname as it is now.</summary>
    public string Name
    {
        get
        {
            var name = nameSource?.Invoke();
            return string.IsNullOrEmpty(name) ? fixedName : name;
        }
    }

    /// <summary>The e-mail of the profile, or none. Never written to a log.</summary>
    public string? Email { get; }

    /// <summary>The avatar; none until it has arrived (a moment after the sign-in).</summary>
    public AvatarImage? Image { get; internal set; }

    public override string ToString() => "user " + Name;
}
