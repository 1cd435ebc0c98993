using System.Globalization;
using Kobalen.Client.Common;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kobalen.Client.Sdk;

public sealed partial class VaskSDKMgr
{
    /// <summary>
    /// The key-value record every JSON message to the Java side is made from. Each record starts with its own
    /// sequence number under "data_ins_key"; members keep the order they were added in.
    /// </summary>
    public sealed class VaskBaseData
    {
        private static int s_instanceCount;
        private Dictionary<string, object?>? _map;

        public VaskBaseData()
        {
            _map = new Dictionary<string, object?>(StringComparer.Ordinal);
            _map["data_ins_key"] = s_instanceCount.ToString(CultureInfo.InvariantCulture);
            s_instanceCount++;
        }

        public void SetData(string key, string? value) => attMap()[key] = value;

        public void SetData(string key, int value) => attMap()[key] = value.ToString(CultureInfo.InvariantCulture);

        public void SetData(string key, bool value) => attMap()[key] = value ? "1" : "0";

        /// <summary>The value's text form, or the empty text when the key is absent.</summary>
        public string GetData(string key) => attMap().TryGetValue(key, out var value) ? TextOf(value) : string.Empty;

        /// <summary>The value as an integer; fails when its text is not one.</summary>
        public int GetInt(string key) => int.Parse(GetData(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        public bool GetBool(string key) => GetInt(key) == 1;

        /// <summary>Compact JSON object text, members in order.</summary>
        public string DataToString() => JsonManager.Serialize(attMap());

        /// <summary>Replaces the members by the JSON object of the text (null or empty is "{}"); malformed text raises.</summary>
        public void StringToData(string? json)
        {
            _map = JsonManager.Deserialize<Dictionary<string, object?>>(string.IsNullOrEmpty(json) ? "{}" : json);
        }

        public void copyData(VaskBaseData other) => StringToData(other.DataToString());

        public Dictionary<string, object?> attMap() => _map ??= new Dictionary<string, object?>(StringComparer.Ordinal);

        /// <summary>A JSON value as text: texts unchanged, numbers in invariant decimal form, null as the empty text.</summary>
        public static string TextOf(object? value) => value switch
        {
            null => string.Empty,
            string text => text,
            bool flag => flag ? "True" : "False",
            JToken token => token.ToString(Formatting.None),
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
    }
}
