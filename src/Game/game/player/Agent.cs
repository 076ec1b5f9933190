using Nightward.Framework.Agent;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Engine;

namespace Nightward.Game.Players.SecondChapter;

/// <summary>
/// The player's agent base: state flags guarded by the reject and base tables, the enciphered life and the
/// buff list through which the player holds buffs.
/// </summary>
public class Agent : Behaviour, IStationObject<Station>, ISwitchStation, IBuffAgent
{
    private Station _station;
    public string? lifeString;
    public readonly Dictionary<Station, Station[]> rejectStationConfig = new();
    public readonly Dictionary<Station, Station[]> BaseStationConfig = new();
    public event Action<Station>? onAddStation;
    public event Action<Station>? onRemoveStation;
    public event Action? onSwitchStation;
    public event Action<Buff, bool>? onBuffChange;
    private readonly List<Buff> _buffList = new();

    // The life key is built once per agent so a later change of the player id cannot make the stored life unreadable.
    private string? lifeKey;

    // The life is read every frame (the HUD's bar) and a decryption is a new cipher each time: the value last read is
    // kept, masked so no plain copy of it sits in memory, for exactly the text it was read from; any other text
    // (a write, a change from outside) is decrypted again.
    private string? readLifeText;
    private int readLifeMasked, lifeMask;
    // Each life's text, by the masked life: the cipher is the same for the same life and key, and a fight goes
    // through the same few lives again, so each is enciphered once.
    private Dictionary<int, string>? lifeTexts;

    /// <summary>The flags; writing replaces them without the tables and without events.</summary>
    public Station station
    {
        get => _station;
        set => _station = value;
    }

    public List<Buff> buffList => _buffList;

    protected override void Awake()
    {
        FillStationTables();
    }

    private void FillStationTables()
    {
        rejectStationConfig.Clear();
        BaseStationConfig.Clear();
        rejectStationConfig[Station.Reloading] = new[] { Station.WaitingAttack, Station.Running };
        rejectStationConfig[Station.BowReloading] = new[] { Station.WaitingAttack, Station.Running };
        rejectStationConfig[Station.WeaponChanging] = new[] { Station.Reloading, Station.WaitingAttack, Station.BowReloading };
        rejectStationConfig[Station.Aim] = new[] { Station.Reloading, Station.Running, Station.BowReloading };
        rejectStationConfig[Station.Hiding] = new[] { Station.Reloading, Station.WaitingAttack, Station.Aim, Station.Crouch, Station.BowReloading };
        rejectStationConfig[Station.Ass] = new[] { Station.Reloading, Station.WaitingAttack, Station.Aim, Station.BowReloading };
        rejectStationConfig[Station.Excute] = new[] { Station.Reloading, Station.WaitingAttack, Station.Aim, Station.BowReloading };
        rejectStationConfig[Station.Death] = new[] { Station.Crouch, Station.Aim, Station.Reloading, Station.WaitingAttack, Station.BowReloading };
        rejectStationConfig[Station.Hurt] = new[] { Station.Crouch, Station.Aim, Station.Reloading, Station.WaitingAttack, Station.BowReloading };
        rejectStationConfig[Station.Story] = new[] { Station.Aim, Station.Crouch };
        rejectStationConfig[Station.Crouch] = new[] { Station.Running };
        rejectStationConfig[Station.Running] = new[] { Station.Aim, Station.Crouch, Station.Reloading, Station.BowReloading };
        rejectStationConfig[Station.Weak] = new[] { Station.Running };
        BaseStationConfig[Station.Aim] = new[] { Station.WaitingAttack, Station.Reloading, Station.BowReloading };
    }

    /// <summary>True when every bit of <paramref name="station"/> is held (so 0 always is).</summary>
    public bool ContainStation(Station station) => (_station & station) == station;

    public bool AddStation(Station station)
    {
        if (ContainStation(station) || ContainStation(Station.Death))
            return false;
        if (rejectStationConfig.TryGetValue(station, out Station[]? rejects))
        {
            foreach (Station s in rejects)
            {
                if (ContainStation(s))
                    RemoveStation(s);
            }
        }

        _station |= station;
        onAddStation?.Invoke(station);
        return true;
    }

    public bool RemoveStation(Station station)
    {
        if (!ContainStation(station))
            return false;
        if (BaseStationConfig.TryGetValue(station, out Station[]? bases))
        {
            foreach (Station s in bases)
            {
                if (ContainStation(s))
                    RemoveStation(s);
            }
        }

        _station &= ~station;
        onRemoveStation?.Invoke(station);
        return true;
    }

    public bool SwitchStation(Enum station)
    {
        if (station is not Station value)
            throw new ArgumentException("not a player station: " + station?.GetType().Name, nameof(station));
        _station = value;
        onSwitchStation?.Invoke();
        return true;
    }

    /// <summary>The life, kept only as enciphered text in <see cref="lifeString"/>.</summary>
    public int life
    {
        get
        {
            string? text = lifeString;
            if (string.IsNullOrEmpty(text))
                return 0;
            if (ReferenceEquals(text, readLifeText))
                return readLifeMasked ^ lifeMask;
            try
            {
                int value = ExtendUtil.ToInt(EncryptionHelper.AesDecrypt(text, LifeKey()));
                Remember(text, value);
                return value;
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
            {
                GameDebug.LogError("player life text could not be read; taken as 0");
                return 0;
            }
        }
        set
        {
            lifeString = LifeText(value);
            Remember(lifeString, value);
        }
    }

    private string LifeText(int value)
    {
        if (lifeMask == 0)
            lifeMask = Random.Shared.Next(1, int.MaxValue);
        lifeTexts ??= new Dictionary<int, string>();
        if (lifeTexts.TryGetValue(value ^ lifeMask, out string? known))
            return known;
        string text = EncryptionHelper.AesEncrypt(value.ToString(System.Globalization.CultureInfo.InvariantCulture), LifeKey())!;
        // Lives stay within a few hundred; a stray value is not kept.
        if (lifeTexts.Count < 1024)
            lifeTexts[value ^ lifeMask] = text;
        return text;
    }

    private void Remember(string text, int value)
    {
        if (lifeMask == 0)
            lifeMask = Random.Shared.Next(1, int.MaxValue);
        readLifeText = text;
        readLifeMasked = value ^ lifeMask;
    }

    private string LifeKey()
    {
        if (lifeKey == null)
        {
            string? id;
            try
            {
                id = GameInfo.deviceID;
            }
            catch (Exception)
            {
                // No save database (tests, a damaged install): the key still differs per run only by this word.
                id = null;
            }

            // MD5 hex is 32 characters, a valid AES-256 key whatever the id's length.
            lifeKey = EncryptionHelper.MD5Encrypt((id ?? string.Empty) + "|life");
        }

        return lifeKey;
    }

    public void OnAddBuff(Buff buff)
    {
        PlayerCtrl.Instance.refeshAtt = true;
        onBuffChange?.Invoke(buff, true);
    }

    public void OnRemoveBuff(Buff buff)
    {
        PlayerCtrl.Instance.refeshAtt = true;
        onBuffChange?.Invoke(buff, false);
    }
}
