using Quillon.Services.Values;

namespace Darevev;

/// <summary>
/// A member's published record: 11 values under the member's user id on the party channel. The local member fills
/// it with <see cref="Set"/>, which publishes it; the others' records are taken from the channel, and one that is
/// not 11 values of the kinds below leaves the record not valid (not shown, not ready) instead of being half read.
/// </summary>
public sealed class TeamPlayerData
{
    public const int Length = 11;

    public const int USER_NAME = 0;
    public const int STATUS = 1;
    public const int PING = 2;
    public const int PLAYFAB_ID = 3;
    public const int TOTAL_TROPHIES = 4;
    public const int CHAMP = 5;
    public const int CHAMP_TROPHIES = 6;
    public const int CHAMP_UPGRADE_LEVEL = 7;
    public const int CHAMP_SKIN = 8;
    public const int CHAMP_JUBILATION = 9;
    public const int IS_ANDROID = 10;

    // The kind each element must have in a received record; a text may also be null.
    private static readonly TypedValueKind[] Kinds =
    [
        TypedValueKind.Text, TypedValueKind.Text, TypedValueKind.Int32, TypedValueKind.Text, TypedValueKind.Int32, TypedValueKind.Int32,
        TypedValueKind.Int32, TypedValueKind.Int32, TypedValueKind.Int32, TypedValueKind.Text, TypedValueKind.Int32,
    ];

    private static readonly TypedValue Empty = TypedValue.Text("");
    private static readonly TypedValue Zero = TypedValue.Int32(0);

    private readonly Action _commitChanges;
    private TypedValue[] _elements = Created();
    private TypedValue _data;

    public TeamPlayerData(Action commitChanges)
    {
        _commitChanges = commitChanges ?? throw new ArgumentNullException(nameof(commitChanges));
        _data = TypedValue.Array(_elements);
    }

    /// <summary>Filled by <see cref="Set"/> or by a received record of the right form.</summary>
    public bool IsValid { get; private set; }

    public string? UserName { get => Text(USER_NAME); set => Write(USER_NAME, TypedValue.Text(value)); }

    public string? Status { get => Text(STATUS); set => Write(STATUS, TypedValue.Text(value)); }

    public int Ping { get => Number(PING); set => Write(PING, TypedValue.Int32(value)); }

    public string? PlayFabId { get => Text(PLAYFAB_ID); set => Write(PLAYFAB_ID, TypedValue.Text(value)); }

    public int Champ { get => Number(CHAMP); set => Write(CHAMP, TypedValue.Int32(value)); }

    public int ChampTrophies { get => Number(CHAMP_TROPHIES); set => Write(CHAMP_TROPHIES, TypedValue.Int32(value)); }

    public int ChampUpgradeLevel { get => Number(CHAMP_UPGRADE_LEVEL); set => Write(CHAMP_UPGRADE_LEVEL, TypedValue.Int32(value)); }

    public int ChampSkin { get => Number(CHAMP_SKIN); set => Write(CHAMP_SKIN, TypedValue.Int32(value)); }

    public string? ChampJubilation { get => Text(CHAMP_JUBILATION); set => Write(CHAMP_JUBILATION, TypedValue.Text(value)); }

    public int IsAndroid { get => Number(IS_ANDROID); set => Write(IS_ANDROID, TypedValue.Int32(value)); }

    /// <summary>Whether a received value is a record this build can read: an array of 11 of the table's kinds.</summary>
    public static bool IsRecord(TypedValue? value)
    {
        if (value is not { Kind: TypedValueKind.Array } || value.AsArray.Count != Length)
        {
            return false;
        }

        var items = value.AsArray;
        for (var i = 0; i < Length; i++)
        {
            if (Kinds[i] == TypedValueKind.Text ? !items[i].IsText : items[i].Kind != Kinds[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Writes every element (the total trophies as a 32-bit integer), makes the record valid and publishes it once.</summary>
    public void Set(string? userName, string? status, int ping, string? playFabId, int totalTrophies, int champ, int champTrophies, int champUpgradeLevel, int champSkin, string? champJubilation, int isAndroid)
    {
        _elements =
        [
            TypedValue.Text(userName), TypedValue.Text(status), TypedValue.Int32(ping), TypedValue.Text(playFabId), TypedValue.Int32(totalTrophies),
            TypedValue.Int32(champ), TypedValue.Int32(champTrophies), TypedValue.Int32(champUpgradeLevel), TypedValue.Int32(champSkin),
            TypedValue.Text(champJubilation), TypedValue.Int32(isAndroid),
        ];
        _data = TypedValue.Array(_elements);
        IsValid = true;
        _commitChanges();
    }

    /// <summary>The array as published.</summary>
    public TypedValue GetDataObject() => _data;

    /// <summary>
    /// Takes a received record as it is (not published again). One of another form resets the record to its
    /// created state and leaves it not valid; the answer says whether it was taken.
    /// </summary>
    public bool SetDataObject(TypedValue? received)
    {
        if (!IsRecord(received))
        {
            _elements = Created();
            _data = TypedValue.Array(_elements);
            IsValid = false;
            return false;
        }

        _data = received!;
        _elements = [.. received!.AsArray];
        IsValid = true;
        return true;
    }

    public override string ToString() => _data.ToString();

    private static TypedValue[] Created() => [Empty, Empty, Zero, Empty, Empty, Zero, Zero, Zero, Zero, Empty, Zero];

    private string? Text(int index) => _elements[index].IsText ? _elements[index].AsText : null;

    private int Number(int index) => _elements[index].Kind == TypedValueKind.Int32 ? _elements[index].AsInt32 : 0;

    private void Write(int index, TypedValue value)
    {
        var elements = (TypedValue[])_elements.Clone();
        elements[index] = value;
        _elements = elements;
        _data = TypedValue.Array(_elements);
        _commitChanges();
    }
}
