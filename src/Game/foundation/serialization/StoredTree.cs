using System.Collections;

namespace Vellmar.Serialization;

/// <summary>
/// Walks a tree read from a document (records, lists and dictionaries), each object once, and stops at the first
/// null where a value is required: a list entry or dictionary value, or a record member its caller marks required.
/// The configuration and imported profiles are checked with it before anything reads them.
/// </summary>
internal static class StoredTree
{
    public readonly record struct Member(string Name, object? Value, bool Required);

    /// <param name="members">Adds a record's stored members to the list (none for a type the walk does not enter).</param>
    /// <param name="missing">The error for a null at a path; entry tells a list entry from a record member.</param>
    /// <param name="record">Called with each record and its path before its members are walked; may throw to stop the walk.</param>
    public static void Walk(object root, string path, Action<object, List<Member>> members, Func<string, bool, Exception> missing,
        Action<object, string>? record = null) =>
        Visit(root, path, new HashSet<object>(ReferenceEqualityComparer.Instance), members, missing, record);

    private static void Visit(object value, string path, HashSet<object> seen, Action<object, List<Member>> members, Func<string, bool, Exception> missing,
        Action<object, string>? record)
    {
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal) return;
        if (!seen.Add(value)) return;

        if (value is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
                Entry(entry.Value, path + "[" + entry.Key + "]");
            return;
        }
        if (value is IEnumerable sequence)
        {
            var index = 0;
            foreach (var entry in sequence)
                Entry(entry, path + "[" + index++ + "]");
            return;
        }

        record?.Invoke(value, path);
        var stored = new List<Member>();
        members(value, stored);
        foreach (var member in stored)
        {
            var memberPath = path + "." + member.Name;
            if (member.Value is null)
            {
                if (member.Required) throw missing(memberPath, false);
                continue;
            }
            Visit(member.Value, memberPath, seen, members, missing, record);
        }

        void Entry(object? entry, string entryPath)
        {
            if (entry is null) throw missing(entryPath, true);
            Visit(entry, entryPath, seen, members, missing, record);
        }
    }
}
