namespace Velmora.Corvana;

/// <summary>One persisted value outside the player record; the subclass says how it is written and read.</summary>
public abstract class Saveable<T>
{
    public readonly string key;
    public T value;

    protected Saveable(string pKey, T pDefault)
    {
        key = pKey;
        value = pDefault;
        if (PlayerPrefs.HasKey(pKey)) value = Load();
    }

    /// <summary>Writes the value to the store under the key.</summary>
    public abstract void Save();

    /// <summary>Reads the stored entry of the key back into a value.</summary>
    protected abstract T Load();
}
