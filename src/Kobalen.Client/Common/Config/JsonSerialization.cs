/*
 * Wraps lists, maps and bit arrays in records whose public fields the JSON library can write, and
 * adds a few plain data records. The map and bit array wrappers convert in serializer callbacks:
 * the written fields are filled just before writing, and the real collection is rebuilt after
 * reading.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.Serialization;
using System.Text;
using Newtonsoft.Json;

namespace Kobalen.Client.Common;

/// <summary>A list wrapped as a plain record for JSON.</summary>
public class JsonSerialization<T>
{
    public List<T> list;

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show up in the JSON.
    /// </summary>
    public JsonSerialization(List<T> list) => this.list = list;

    public List<T> ToList() => list;
}

/// <summary>A map written as parallel key and value lists.</summary>
public class JsonSerialization<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> list;

    public JsonSerialization(Dictionary<TKey, TValue> list) => this.list = list;

    public Dictionary<TKey, TValue> ToDictionary() => list;

    [OnSerializing]
    internal void OnBeforeSerialize(StreamingContext context)
    {
        // Both lists are fresh snapshots in the same order, so equal positions belong together:
        // {1:"a", 2:"b"} gives [1,2] and ["a","b"].
        keys = list.Keys.ToList();
        values = list.Values.ToList();
    }

    /// <summary>Pairs keys with values up to the shorter list; a repeated key raises.</summary>
    [OnDeserialized]
    internal void OnAfterDeserialize(StreamingContext context)
    {
        var count = Math.Min(keys.Count, values.Count);
        list = new Dictionary<TKey, TValue>(count);
        for (var i = 0; i < count; i++) list.Add(keys[i], values[i]);
    }
}

/// <summary>A bit array written as "0"/"1" characters, highest bit first.</summary>
public class JsonSerializationBitArray
{
    public string flags = "";

    [JsonIgnore]
    public BitArray target;

    public JsonSerializationBitArray(BitArray target) => this.target = target;

    public BitArray ToBitArray() => target;

    [OnSerializing]
    internal void OnBeforeSerialize(StreamingContext context)
    {
        var text = new StringBuilder(target.Length);
        // With bits 0 and 1 set in an array of length 3 this gives "011"; leading zeros are kept
        // because the text length carries the array length.
        for (var i = target.Length - 1; i >= 0; i--) text.Append(target[i] ? '1' : '0');
        flags = text.ToString();
    }

    [OnDeserialized]
    internal void OnAfterDeserialize(StreamingContext context)
    {
        target = new BitArray(flags.Length);
        // Mirrors the writing order: the first character of "011" goes to index 2 and the last to
        // index 0. Any character other than '1' reads as false.
        for (var i = 0; i < flags.Length; i++) target[flags.Length - 1 - i] = flags[i] == '1';
    }
}

/// <summary>Camera offset record set in the scene editor.</summary>
public class offset_cfg
{
    public Vector3 vectorOffset;
    public Vector3 rotationOffset;
    public float vectorSmooth;
    public float rotationSmooth;
}

public class JsonWindowConfigNodeM
{
    public string Name = "";
    public string Title = "";
    public int Index;
    public string ScriptString = "";
}

public class JsonWindowConfigNodeMList
{
    /// <summary>
    /// Stays an empty array, not null, when the document lacks the member.
    /// </summary>
    public JsonWindowConfigNodeM[] functionNodeList = [];
}
