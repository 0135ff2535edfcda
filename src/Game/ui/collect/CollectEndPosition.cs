namespace Drom.UI;

/// <summary>The places on screen that collected icons fly to.</summary>
public enum CollectEndPosition
{
    Ship = 0,
    Credit = 1,
    Crystal = 2,
    ActionModule1 = 3,
    Hangar_Insurance = 4,
    Hangar_AM_1 = 5,
    Hangar_AM_2 = 6,
    Hangar_AM_3 = 7,
    Hangar_AM_4 = 8,
}
