using Drom.Util;
using Newtonsoft.Json;

namespace Drom.Config;

/// <summary>The pattern and option lists a boss's display name is composed from.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BossNameConfigData
{
    [JsonProperty("name")]
    private string _bossNamePattern;

    [JsonProperty("options")]
    private List<List<string>> _nameOptions;

    public BossNameConfigData(string bossNamePattern, List<List<string>> nameOptions)
    {
        _bossNamePattern = bossNamePattern;
        _nameOptions = nameOptions;
    }

    /// <summary>A composite format with one positional placeholder per option list, such as "{0} {1} {2}".</summary>
    public string BossNamePattern => _bossNamePattern;

    public List<List<string>> NameOptions => _nameOptions;

    /// <summary>
    /// Draws one entry per option list, in list order, and formats the pattern with them. A one-entry list
    /// still takes its draw: stored missions regenerate their boss names from the same sequence.
    /// </summary>
    public string CreateName(IRandom random)
    {
        var parts = new object[_nameOptions.Count];
        for (var i = 0; i < _nameOptions.Count; i++)
        {
            var options = _nameOptions[i];
            parts[i] = options[random.Next(0, options.Count)];
        }
        return string.Format(_bossNamePattern, parts);
    }
}
