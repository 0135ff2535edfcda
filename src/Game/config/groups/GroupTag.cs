namespace Drom.Config;

/// <summary>
/// Screen cells of a 4 x 3 grid that a wave group covers, a flag for single-ship groups and named unions.
/// In JSON a mask is its integer. The bits 4 and 128 belong to no member.
/// </summary>
[Flags]
public enum GroupTag
{
    None = 0,
    LeftTop = 1,
    LeftMidCTop = 2,
    RightMidCTop = 8,
    RightTop = 16,
    LeftMidR = 32,
    LeftMidCMidR = 64,
    RightMidCMidR = 256,
    RightMidR = 512,
    LeftBottom = 1024,
    LeftMidCBottom = 2048,
    RightMidCBottom = 4096,
    RightBottom = 8192,
    Single = 16384,
    LeftC = 1057,
    LeftMidC = 2114,
    RightMidC = 4360,
    RightC = 8720,
    MidC = 6474,
    TopR = 27,
    MidR = 864,
    BottomR = 15360,
    Screen = 16251,
}

public static class GroupTagExtensions
{
    private static readonly GroupTag[] NamedMembers = Enum.GetValues<GroupTag>().Where(t => t != GroupTag.None).ToArray();

    /// <summary>Every bit of flag is in value.</summary>
    public static bool Has(this GroupTag value, GroupTag flag) => (value & flag) == flag;

    public static bool HasAny(this GroupTag value, GroupTag flag) => (value & flag) != 0;

    public static bool HasAnyOrNone(this GroupTag value, GroupTag flag) => flag == GroupTag.None || (value & flag) != 0;

    /// <summary>How many named members (unions included) lie wholly in the bits the two masks share.</summary>
    public static int NumberOfSameFlags(this GroupTag value, GroupTag flag)
    {
        var shared = value & flag;
        var count = 0;
        foreach (var member in NamedMembers)
            if ((member & ~shared) == 0) count++;
        return count;
    }

    /// <summary>True when the masks share at least <paramref name="amount"/> members; despite the name, "at least".</summary>
    public static bool HasAmountOrLess(this GroupTag value, GroupTag flag, int amount) => value.NumberOfSameFlags(flag) >= amount;
}
