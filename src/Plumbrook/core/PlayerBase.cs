using System.Globalization;
using System.Reflection;

namespace Velmora.Corvana;

/// <summary>
/// The local player's record. Properties marked with <see cref="Field"/> persist in the preferences store
/// under their key and are saved or loaded in one sweep; the others live only in memory. Games derive their
/// own record and add persisted properties the same way.
/// </summary>
public abstract class PlayerBase
{
    static readonly Dictionary<Type, IReadOnlyList<(PropertyInfo property, Field field)>> metaDataByType = new();

    IReadOnlyList<(PropertyInfo property, Field field)>? cachedFieldMetaData;

    /// <summary>The player's id from the tracking SDK: the identity for every backend.</summary>
    public string Uuid { get; set; } = "";

    /// <summary>Attribution network name, the first sub-id.</summary>
    public string Network { get; set; } = "";

    /// <summary>Attribution channel name, the second sub-id.</summary>
    public string Channel { get; set; } = "";

    public string CurrencySymbol { get; set; } = "";

    /// <summary>True while a dialog or a full-screen panel is shown.</summary>
    public bool GamePlayPaused { get; set; }

    [Field("Email", "")]
    public string? Email { get; set; } = "";

    /// <summary>The wallet balance.</summary>
    [Field("Currency", 0)]
    public decimal Currency { get; set; }

    [Field("HasToSAccepted", false)]
    public bool HasToSAccepted { get; set; }

    [Field("HasRatedApp", false)]
    public bool HasRatedApp { get; set; }

    [Field("HasGrantedUsagePermission", false)]
    public bool HasGrantedUsagePermission { get; set; }

    /// <summary>A welcome bonus waits to be claimed. The key's name is historic: 1 means waiting, not claimed.</summary>
    [Field("WelcomeBonus_HasClaimed", false)]
    public bool WelcomeBonus_IsAvailable { get; set; }

    [Field("WelcomeBonus_Amount", 0)]
    public decimal WelcomeBonus_Amount { get; set; }

    /// <summary>A new record of that type with the stored values loaded, as every creator hands it out.</summary>
    public static T Create<T>() where T : PlayerBase, new()
    {
        var player = new T();
        player.Load();
        return player;
    }

    /// <summary>The persisted properties of the record's actual class, base and derived, found once.</summary>
    public IReadOnlyList<(PropertyInfo property, Field field)> CachedFieldMetaData =>
        cachedFieldMetaData ??= MetaDataOf(GetType());

    static IReadOnlyList<(PropertyInfo property, Field field)> MetaDataOf(Type type)
    {
        lock (metaDataByType)
        {
            if (metaDataByType.TryGetValue(type, out var known)) return known;
            var found = new List<(PropertyInfo, Field)>();
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (property.GetCustomAttribute<Field>() is { } field) found.Add((property, field));
            return metaDataByType[type] = found;
        }
    }

    public void Load()
    {
        Log.Debug("loading player data");
        foreach (var (property, field) in CachedFieldMetaData)
            property.SetValue(this, Preferences.Read(field.Key, property.PropertyType, DefaultOf(property, field)));
    }

    /// <summary>Writes every persisted property, then flushes the store. An unsupported type raises.</summary>
    public void Save()
    {
        Log.Debug("saving player data");
        foreach (var (property, field) in CachedFieldMetaData)
            Preferences.Write(field.Key, property.GetValue(this));
        PlayerPrefs.Save();
    }

    static object? DefaultOf(PropertyInfo property, Field field)
    {
        var type = property.PropertyType;
        if (field._useDefaultConstructor) return Activator.CreateInstance(type);
        if (field._default == null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                throw new InvalidOperationException(
                    $"the persisted property {property.DeclaringType?.Name}.{property.Name} has no usable default");
            return null;
        }
        var target = Nullable.GetUnderlyingType(type) ?? type;
        return target.IsInstanceOfType(field._default)
            ? field._default
            : Convert.ChangeType(field._default, target, CultureInfo.InvariantCulture);
    }
}
