using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// The player's money. The static side keeps the balance in the save store and lets the whole game read,
/// add, spend and format it; a component on a balance display turns the change events into the balance
/// text and a short popup per gain or spend.
/// </summary>
/// <remarks>
/// The balance is one string in the store: Base64 of the little-endian 32-bit value. It is read from the
/// store every time (a store replaced by the conflict dialog is seen at the next read) and only the live
/// store is written; the money reaches the device with the game's next save. Sums saturate at the 32-bit
/// range, so no gain or spend can wrap a rich player's balance into a debt.
/// </remarks>
public partial class PlayerMoney : Behaviour
{
    public delegate void MoneyDelegate(int money);

    /// <summary>The balance of a new game.</summary>
    public const int DEFAULT_MONEY = 5000;

    /// <summary>The plain store key a stored balance that cannot be read is kept under, for whoever looks into it.</summary>
    public const string UNREADABLE_TAG = "player_money_unreadable";

    private static readonly string prefsTag = HashedKey.Of("player_money");
    private static readonly string mDefaultMoney = Encode(DEFAULT_MONEY);
    private static readonly HubHandlers<MoneyDelegate> moneyUpdated = new();
    private static readonly HubHandlers<MoneyDelegate> moneyChange = new();
    private static string mMoney = "";
    private static bool unreadableReported;

    /// <summary>Receives the formatted balance; bound in the scene to the balance text.</summary>
    public StringEvent onMoneyUpdate = new();

    /// <summary>Receives the signed amount of each change.</summary>
    public IntEvent onMoneyChanged = new();

    /// <summary>The parent of the change popups; without one no popups appear.</summary>
    public UiRect? popupContainer;

    public SceneObject? addMoneyPopup;
    public SceneObject? getMoneyPopup;

    /// <summary>The component enabled last; never cleared.</summary>
    public static PlayerMoney? Instance { get; private set; }

    /// <summary>The store key of the balance.</summary>
    public static string PREFS_TAG => prefsTag;

    /// <summary>Raised with the new balance after every change.</summary>
    public static event MoneyDelegate onMoneyUpdated
    {
        add => moneyUpdated.Add(value);
        remove => moneyUpdated.Remove(value);
    }

    /// <summary>Raised with the signed amount of every change.</summary>
    public static event MoneyDelegate onMoneyChange
    {
        add => moneyChange.Add(value);
        remove => moneyChange.Remove(value);
    }

    /// <summary>
    /// The balance as the store holds it now. Setting stores it and raises nothing. A stored text that is
    /// not Base64 of at least four bytes reads as the starting balance; the text itself is kept aside.
    /// </summary>
    public static int Money
    {
        get
        {
            var text = GameData.GetString(PREFS_TAG, mDefaultMoney) ?? "";
            mMoney = text;
            return Decode(text);
        }
        set
        {
            var text = Encode(value);
            mMoney = text;
            GameData.SetString(PREFS_TAG, text);
        }
    }

    /// <summary>Whether the balance covers <paramref name="value"/>.</summary>
    public static bool TryToGetMoney(int value) => Money >= value;

    /// <summary>Spends <paramref name="value"/> when the balance covers it; otherwise changes nothing and returns false.</summary>
    public static bool GetMoney(int value)
    {
        if (!TryToGetMoney(value)) return false;
        AddMoney(Negate(value));
        return true;
    }

    /// <summary>Adds <paramref name="value"/> (negative to spend), then tells the listeners and plays the money sound.</summary>
    public static void AddMoney(int value)
    {
        if (value == 0) return;
        Money = Saturate((long)Money + value);
        Raise(moneyUpdated, Money);
        Raise(moneyChange, value);
        var config = GlobalAudioSystemConfig.Instance;
        if (config?.spendMoneyClip != null) GlobalAudioSystem.PlayGuiSound(config.spendMoneyClip, config.moneyVolume);
    }

    /// <summary>The same as <see cref="AddMoney(int)"/>: gains and spends always sound alike.</summary>
    public static void AddMoney(int value, bool sound) => AddMoney(value);

    /// <summary>Empties the balance through <see cref="AddMoney(int)"/>.</summary>
    public static void GetAll() => AddMoney(Negate(Money));

    /// <summary>The display text of an amount: groups of three split by "." (5000 is 5.000); 0 is the empty text.</summary>
    public static string Format(int money) =>
        string.Format(CultureInfo.InvariantCulture, "{0:###,###,###}", money).Replace(',', '.');

    /// <summary>The first load of the balance in this process: a stored balance is rewritten in its 8-character form.</summary>
    public void LoadMoney()
    {
        mMoney = GameData.GetString(PREFS_TAG, mDefaultMoney) ?? "";
        // Reading alone never creates the key: a new game has no stored balance until its first change.
        if (GameData.HasKey(PREFS_TAG)) Money = Money;
    }

    protected override void OnEnabled()
    {
        Instance = this;
        if (string.IsNullOrEmpty(mMoney)) LoadMoney();
        onMoneyUpdated += PlayerMoney_onMoneyUpdated;
        onMoneyChange += PlayerMoney_onMoneyChange;
        // Every balance display, this one included, shows the balance as it is now.
        if (moneyUpdated.Current.Length > 0) Raise(moneyUpdated, Money);
    }

    protected override void OnDisabled()
    {
        onMoneyUpdated -= PlayerMoney_onMoneyUpdated;
        onMoneyChange -= PlayerMoney_onMoneyChange;
    }

    private void PlayerMoney_onMoneyUpdated(int money) => onMoneyUpdate.Invoke(Format(money));

    private void PlayerMoney_onMoneyChange(int money)
    {
        onMoneyChanged.Invoke(money);
        if (popupContainer == null || popupContainer.IsDestroyed) return;
        var template = money > 0 ? addMoneyPopup : getMoneyPopup;
        if (template == null) return;
        var popup = PrefabPool.Instantiate(template, Vector3.Zero, Quaternion.Identity, popupContainer.Transform);
        var text = popup.GetBelow<UiText>();
        if (text != null) text.Text = money >= 1 ? "+" + Format(money) : Format(money);
        // The newest popup comes first in the container's layout.
        popup.Transform.MoveToFirst();
    }

    /// <summary>Forgets the loaded balance text, the listeners, the instance and the unreadable-balance report (tests).</summary>
    internal static void ResetForTests()
    {
        mMoney = "";
        unreadableReported = false;
        moneyUpdated.Clear();
        moneyChange.Clear();
        Instance = null;
    }

    /// <summary>The stored text last read or written; empty until the balance is first loaded.</summary>
    internal static string StoredText => mMoney;

    private static string Encode(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return Convert.ToBase64String(bytes);
    }

    private static int Decode(string text)
    {
        if (text.Length == 0) return DEFAULT_MONEY;
        Span<byte> bytes = text.Length <= 64 ? stackalloc byte[48] : new byte[text.Length];
        if (Convert.TryFromBase64String(text, bytes, out var written) && written >= 4)
            return BinaryPrimitives.ReadInt32LittleEndian(bytes);
        ReportUnreadable(text);
        return DEFAULT_MONEY;
    }

    // A broken balance must not cost the player a crash or a silent loss: the game goes on with the
    // starting balance, and the text is kept as it was so it can still be looked at or mended.
    private static void ReportUnreadable(string text)
    {
        if (unreadableReported) return;
        unreadableReported = true;
        GameData.SetString(UNREADABLE_TAG, text);
        Log.Error("The stored money balance cannot be read; the starting balance {0} is used and the stored text is kept under \"{1}\"", DEFAULT_MONEY, UNREADABLE_TAG);
    }

    private static int Saturate(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    private static int Negate(int value) => value == int.MinValue ? int.MaxValue : -value;

    private static void Raise(HubHandlers<MoneyDelegate> handlers, int value)
    {
        var current = handlers.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception e) { Log.Error("A money listener failed: {0}", e); }
        }
    }
}
