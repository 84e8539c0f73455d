namespace Velmora.Corvana;

/// <summary>Marks a player-record property as persisted under <see cref="Key"/> in the preferences store.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class Field : Attribute
{
    public readonly string Key;

    /// <summary>The value when the store has no entry, converted to the property's type (0 becomes 0m).</summary>
    public readonly object? _default;

    /// <summary>Use a freshly constructed empty value of the property's type as the default instead.</summary>
    public readonly bool _useDefaultConstructor;

    public Field(string pKey, object? pDefault = null, bool pUseDefaultConstructor = false)
    {
        Key = pKey;
        _default = pDefault;
        _useDefaultConstructor = pUseDefaultConstructor;
    }
}
