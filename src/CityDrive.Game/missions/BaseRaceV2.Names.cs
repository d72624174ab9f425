namespace CityDrive.Game.missions;

public abstract partial class BaseRaceV2
{
    /// <summary>The nicknames the opponents of a single-player race drive under.</summary>
    public static readonly string[] RANDOM_AI_NAMES =
    [
        "Ben", "Alex", "Typedef", "Stels 55", "Boss", "Obi Wan Kenobi", "Kira", "Angel", "Alisa", "Mad Max",
        "Unnamed", "Silent", "Jango", "BartSucks", "Mohamed", "Alibaba", "明珠", "結衣", "Franklin", "Sashka",
        "PLAYER", "PLAYER 1", "Ninja", "Super Ninja", "Ultra Ninja", "Anti Ninja", "Mafia", "Gangster21", "Zorvanich",
    ];
}
