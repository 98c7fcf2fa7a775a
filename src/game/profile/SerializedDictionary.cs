/// <summary>A dictionary that keeps its pairs as two parallel lists when stored.</summary>
public abstract class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keyData = [];
    public List<TValue> valueData = [];

    public void OnBeforeSerialize()
    {
        // Emptied first, so that a second call does not append the same pairs again.
        keyData.Clear();
        valueData.Clear();
        foreach (var (key, value) in this)
        {
            keyData.Add(key);
            valueData.Add(value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        // Stops at the shorter list: three keys with two values restore two pairs. A repeated key
        // keeps its last value.
        for (var i = 0; i < Math.Min(keyData.Count, valueData.Count); i++) this[keyData[i]] = valueData[i];
    }
}
