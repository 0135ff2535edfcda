namespace Drom.Config;

/// <summary>
/// The string ids that configuration tables, scenes and code share, so each is spelt once. Values are
/// transcribed as the content uses them, odd spellings included ("Patroullie", "Rescue_1", "BossGroup_Mid").
/// </summary>
public static class ID
{
    public static class Collectable
    {
        public static readonly string Points = "Collectable_Points";
        public static readonly string Health = "Collectable_Health";
        public static readonly string Shield = "Collectable_Shield";
        public static readonly string MaxArmor = "Collectable_MaxArmor";
        public static readonly string MaxSpeed = "Collectable_MaxSpeed";
        public static readonly string Overcharge = "Collectable_Overcharge";
    }

    public static class Enemy
    {
        public static readonly string NormalDirectionEasy = "Normal_DirectionEasy";
        public static readonly string NormalDirectionMedium = "Normal_DirectionMedium";
        public static readonly string NormalDirection = "Normal_Direction";
        public static readonly string ShootFlyDirectionEasy = "ShootFly_DirectionEasy";
        public static readonly string ShootFlyDirectionEasy2 = "ShootFly_DirectionEasy_2";
        public static readonly string ShootFlyDirectionEasy3 = "ShootFly_DirectionEasy_3";
        public static readonly string ShootFlyDirectionMedium = "ShootFly_DirectionMedium";
        public static readonly string Patrouille1 = "Patrol_Patroullie1";
        public static readonly string Patrouille2 = "Patrol_Patroullie2";
        public static readonly string Patrouille3 = "Patrol_Patroullie3";
        public static readonly string Patrouille4 = "Patrol_Patroullie4";
        public static readonly string Patrol = "Patrol_Patrol";
        public static readonly string PatrolSideShooter = "Patrol_SideShooter_1";
        public static readonly string LongBomb = "Long_Bomb";
        public static readonly string SideShooterLeft = "SideShooter_Left";
        public static readonly string SideShooterRight = "SideShooter_Right";
        public static readonly string Formation1 = "Formation_1_Formation";
        public static readonly string Formation2Special = "Formation_2_FormationSpecial";
        public static readonly string Formation3 = "Formation_3_Formation";
        public static readonly string Formation4 = "Formation_4_Formation";
        public static readonly string Boss1 = "Boss1";
        public static readonly string Boss2 = "Boss2";
        public static readonly string Boss3 = "Boss3";
        public static readonly string Cargo = "Cargo";
        public static readonly string Asteroid1 = "Asteroid1";
        public static readonly string Asteroid2 = "Asteroid2";
        public static readonly string Asteroid3 = "Asteroid3";
        public static readonly string Asteroid4 = "Asteroid4";
        public static readonly string Asteroid5 = "Asteroid5";
        public static readonly string Asteroid6 = "Asteroid6";
        public static readonly string Asteroid7 = "Asteroid7";
        public static readonly string Asteroid8 = "Asteroid8";
        public static readonly string Asteroid9 = "Asteroid9";
        public static readonly string Asteroid10 = "Asteroid10";
        public static readonly string Asteroid11 = "Asteroid11";
        public static readonly string Asteroid12 = "Asteroid12";
    }

    public static class EnemyData
    {
        public static readonly string MiniLong = "MiniLong-ShipData";
        public static readonly string Easy1 = "Easy-1-ShipData";
        public static readonly string Easy2 = "Easy-2-ShipData";
        public static readonly string Formation1 = "Formation-1-ShipData";
        public static readonly string Formation2 = "Formation-2-ShipData";
        public static readonly string Interceptor1 = "Interceptor-1-ShipData";
        public static readonly string Interceptor2 = "Interceptor-2-ShipData";
        public static readonly string Normal = "Normal-ShipData";
        public static readonly string Patrol = "Patrol-ShipData";
        public static readonly string Patrouille1 = "Patrouille-1-ShipData";
        public static readonly string Patrouille2 = "Patrouille-2-ShipData";
        public static readonly string Patrouille3 = "Patrouille-3-ShipData";
        public static readonly string Patrouille4 = "Patrouille-4-ShipData";
        public static readonly string SideShooter1 = "SideShooter-1-ShipData";
        public static readonly string Kamikaze1 = "Kamikaze-1-ShipData";
        public static readonly string Kamikaze2 = "Kamikaze-2-ShipData";
        public static readonly string Asteroid1 = "Asteroid-1-Data";
        public static readonly string Cargo = "Rescue_1";
        public static readonly string Boss1 = "Boss1";
        public static readonly string Boss2 = "Boss2";
        public static readonly string Boss3 = "Boss3";
    }

    public static class EnemyMesh
    {
        public static readonly string MiniLong = "MiniLong-Mesh";
        public static readonly string Easy1 = "Easy-1-Mesh";
        public static readonly string Easy2 = "Easy-2-Mesh";
        public static readonly string Formation1 = "Formation-1-Mesh";
        public static readonly string Formation2 = "Formation-2-Mesh";
        public static readonly string Interceptor1 = "Interceptor-1-Mesh";
        public static readonly string Interceptor2 = "Interceptor-2-Mesh";
        public static readonly string Normal = "Normal-Mesh";
        public static readonly string Patrol = "Patrol-Mesh";
        public static readonly string Patrouille1 = "Patrouille-1-Mesh";
        public static readonly string Patrouille2 = "Patrouille-2-Mesh";
        public static readonly string Patrouille3 = "Patrouille-3-Mesh";
        public static readonly string Patrouille4 = "Patrouille-4-Mesh";
        public static readonly string SideShooterLeft = "SideShooter-Left-Mesh";
        public static readonly string SideShooterRight = "SideShooter-Right-Mesh";
        public static readonly string Kamikaze1 = "Kamikaze-1-Mesh";
        public static readonly string Kamikaze2 = "Kamikaze-2-Mesh";
        public static readonly string Asteroid3 = "Asteroid-3-Mesh";
        public static readonly string Asteroid4 = "Asteroid-4-Mesh";
        public static readonly string Asteroid7 = "Asteroid-7-Mesh";
        public static readonly string Asteroid9 = "Asteroid-9-Mesh";
        public static readonly string Cargo = "Cargo";
    }

    public static class Group
    {
        public static readonly string CurveLeftAndRight = "CurveGroup_LeftAndRight";
        public static readonly string CurveLeftToRight = "CurveGroup_LeftToRight";
        public static readonly string CurveRightToLeft = "CurveGroup_RightToLeft";
        public static readonly string CurveLeftToRightArc = "CurveGroup_LeftToRightArc";
        public static readonly string CurveLeftDownUp = "CurveGroup_LeftDownUp";
        public static readonly string DirectionalLeft45 = "DirectionalGroup_Left45";
        public static readonly string DirectionalLeftSide = "DirectionalGroup_LeftSide";
        public static readonly string DirectionalLeft45Single = "DirectionalGroup_Left45Single";
        public static readonly string DirectionalLeftSideSingle = "DirectionalGroup_LeftSideSingle";
        public static readonly string DirectionalRight45 = "DirectionalGroup_Right45";
        public static readonly string DirectionalRightSide = "DirectionalGroup_RightSide";
        public static readonly string DirectionalRight45Single = "DirectionalGroup_Right45Single";
        public static readonly string DirectionalRightSideSingle = "DirectionalGroup_RightSideSingle";
        public static readonly string DirectionalLeftMidSide = "DirectionalGroup_LeftMidSide";
        public static readonly string DirectionalRightMidSide = "DirectionalGroup_RightMidSide";
        public static readonly string DirectionalMid = "DirectionalGroup_Mid";
        public static readonly string DirectionalRandom = "DirectionalGroup_Random";
        public static readonly string FormationWave1 = "FirstFormationWave";
        public static readonly string FormationWave2 = "SecondFormationWave";
        public static readonly string MiniFormationWave1 = "MiniFormationWave_1";
        public static readonly string MiniFormationWave2 = "MiniFormationWave_2";
        public static readonly string MiniFormationWave3 = "MiniFormationWave_3";
        public static readonly string MiniFormationWave4 = "MiniFormationWave_4";
        public static readonly string MiniFormationWave5 = "MiniFormationWave_5";
        public static readonly string MiniFormationWave6 = "MiniFormationWave_6";
        public static readonly string Cargo = "Cargo_1";
        public static readonly string Idle = "Idle1";
        public static readonly string IdleMid = "IdleMid";
        public static readonly string PlayerFollower = "PlayerFollower1";
        public static readonly string PlayerEvasion = "PlayerEvasion1";
        public static readonly string Boss1 = "BossGroup_Mid";
        public static readonly string Boss1Idle2 = "Boss1_Idle2";
        public static readonly string CurveBoss1In = "CurveGroup_Boss1In";
        public static readonly string Boss2 = "BossGroup_Boss2";
        public static readonly string Boss2Idle1 = "Boss2_Idle1";
        public static readonly string Boss3 = "BossGroup_Boss3";
        public static readonly string Boss3Idle1 = "Boss3_Idle1";
        public static readonly string Boss3Idle2 = "Boss3_Idle2";
        public static readonly string Boss3Bounce = "Bounce_Boss3";
    }

    public static class MenuScreen
    {
        public static readonly string Galaxy = "MainScreen";
        public static readonly string Mission = "MissionScreen";
        public static readonly string Hangar = "FleetScreen";
        public static readonly string Trader = "ShopScreen";
        public static readonly string Profile = "ProfileScreen";
        public static readonly string Settings = "SettingsScreen";
    }

    /// <summary>The colour words of three member names do not match their assets; the values are what the content holds.</summary>
    public static class Projectile
    {
        public static readonly string ShotBigYellow = "Projectile_BigShot_Yellow";
        public static readonly string ShotBigBlue = "Projectile_BigShot_Red_Up";
        public static readonly string ShotBigPurple = "Projectile_BigShot_Blue";
        public static readonly string ShotBigGreen = "Projectile_BigShot_Green";
    }

    public static class Tutorial
    {
        public static readonly string InGamePlayer = "ingame_player";
        public static readonly string InGamePlayerShip = "ingame_player_ship";
        public static readonly string OverchargeUI = "overcharge_ui";
        public static readonly string HealthUI = "health_ui";
        public static readonly string SideMissionUI = "sidemission_ui";
        public static readonly string SpecialWeaponUI = "specialweapon_ui";
        public static readonly string GalaxyTravelButton = "galaxy_travel_button_ui";
        public static readonly string NavButtonGalaxy = "nav_button_galaxy";
        public static readonly string NavButtonMission = "nav_button_mission";
        public static readonly string NavButtonHangar = "nav_button_hangar";
        public static readonly string NavButtonTrader = "nav_button_trader";
        public static readonly string NavButtonProfile = "nav_button_profile";
        public static readonly string NavButtonSettings = "nav_button_settings";
        public static readonly string ShopTabDisplay = "shop_tab_display";
        public static readonly string ShopTabWeapons = "shop_weapons_tab_button";
        public static readonly string HangarLoadoutButton = "hangar_loadout_button";
        public static readonly string HangarEditorDisplay = "hangar_edit_display";
        public static readonly string HangarWeaponSlot = "hangar_weapon_slot";
        public static readonly string HangarEditModuleDisplay = "edit_ship_module_display";
        public static readonly string HangarEditorModuleConfirm = "hangar_confirm_slot_button";
        public static readonly string HangarSaveChangesButton = "hangar_loadout_save_button";
        public static readonly string HangarRepairButton = "hangar_repair_button";
        public static readonly string HangarRepairPopupButton = "hangar_repair_popup_button";
        public static readonly string RepairPopup = "repair_popup";
        public static readonly string HealthBuffToggle = "buff_button_health";
        public static readonly string MissionBuffInfoButton = "buffs_info_button";
        public static readonly string CollectedPopup = "collected_popup";
        public static readonly string CollectedPopupHangarButton = "collected_popup_hangar_button";
        public static readonly string HangarInsurancePanel = "hangar_insurance_panel";
        public static readonly string HangarInsuranceButton = "hangar_insurance_button";
        public static readonly string HangarInsuranceDialoguePurchaseButton = "hangar_insurance_dialogue_purchase_button";
        public static readonly string HangarItemDetailsEquip = "item_details_equip_button";
        public static readonly string InfoDisplayButtonFleet = "info_display_button_fleet";
        public static readonly string InfoDisplayFleet = "info_display_fleet";
        public static readonly string InfoDisplayButtonMissions = "info_display_button_missions";
        public static readonly string InfoDisplayMissions = "info_display_missions";
        public static readonly string MissionsStartMissionButton = "missions_start_mission_button";
    }

    public static class Ship
    {
        public const string Default = "default";
        public const string Fighter1 = "fighter_1";
        public const string Fighter2 = "fighter_2";
        public const string Fighter3 = "fighter_3";
        public const string Fighter4 = "fighter_4";
        public const string Transporter1 = "transporter_1";
        public const string Transporter2 = "transporter_2";
        public const string Transporter3 = "transporter_3";
        public const string Transporter4 = "transporter_4";
        public const string Destroyer1 = "destroyer_1";
        public const string Destroyer2 = "destroyer_2";
        public const string Destroyer3 = "destroyer_3";
        public const string Destroyer4 = "destroyer_4";
        public const string GlassCannon1 = "glasscannon_1";
        public const string GlassCannon2 = "glasscannon_2";
        public const string GlassCannon3 = "glasscannon_3";
        public const string GlassCannon4 = "glasscannon_4";
        public const string AlienShip1 = "alienship_1";
        public const string AlienShip2 = "alienship_2";
        public const string AlienShip3 = "alienship_3";
        public const string AlienShip4 = "alienship_4";
    }

    public static class ShipClass
    {
        public const string Raider = "raider";
        public const string Fighter = "fighter";
        public const string Freighter = "freighter";
        public const string Destroyer = "destroyer";
        public const string Interceptor = "interceptor";
        public const string ElderShip = "eldership";
    }

    public static class ShipSlot
    {
        public const string Weapon1 = "s_w1";
        public const string Weapon2 = "s_w2";
        public const string Weapon3 = "s_w3";
        public const string Weapon4 = "s_w4";
        public const string Weapon5 = "s_w5";
        public const string Weapon6 = "s_w6";
        public const string Weapon7 = "s_w7";
        public const string WeaponBonus1 = "s_wb1";
        public const string WeaponBonus2 = "s_wb2";
        public const string WeaponBonus3 = "s_wb3";
        public const string WeaponBonus4 = "s_wb4";
        public const string WeaponBonus5 = "s_wb5";
        public const string WeaponBonus6 = "s_wb6";
        public const string ShipBonus1 = "s_sb1";
        public const string ShipBonus2 = "s_sb2";
        public const string ShipBonus3 = "s_sb3";
        public const string ShipBonus4 = "s_sb4";
        public const string ShipBonus5 = "s_sb5";
        public const string ShipBonus6 = "s_sb6";
        public const string ShipBonus7 = "s_sb7";
        public const string ShipBonus8 = "s_sb8";
        public const string Special1 = "s_s1";
        public const string Special2 = "s_s2";
        public const string Special3 = "s_s3";
        public const string Special4 = "s_s4";

        // Any index is formatted; nothing checks that a slot of that number exists.
        public static string Weapon(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "s_w{0}", index);

        public static string WeaponBonus(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "s_wb{0}", index);

        public static string ShipBonus(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "s_sb{0}", index);

        public static string Special(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "s_s{0}", index);
    }

    public enum Notifications
    {
        NONE = 0,
        SHOP_SPECIALOFFER = 1,
        SHOP_WEAPONS = 2,
        SHOP_MODULES = 3,
        SHOP_SHIPS = 4,
        SHOP_CURRENCY = 5,
        SHOP_MISC = 6,
        ACHIEVEMENT = 7,
        VIP_LEVEL = 8,
        FRACTION_LEVEL = 9,
    }

    public static class ShopTabIndex
    {
        public static readonly int Weapons = 2;
    }

    public static class Achievements
    {
        public const int LevelCount = 3;

        /// <summary>
        /// The games-service id of one level (1 to 3) of an achievement; level 0 has none and gives the empty
        /// text. This build has no games-service application of its own, so the ids are stand-ins of the
        /// form "ach_{achievement}_{level}" that a deployment replaces.
        /// </summary>
        public static string GetServiceAchievementID(Achievement achievement, int level)
        {
            if (level == 0) return string.Empty;
            if (level < 0 || level > LevelCount)
                throw new ArgumentOutOfRangeException(nameof(level), level, "An achievement has the levels 1 to 3.");
            var index = (int)achievement;
            if (index < (int)Achievement.EnemiesDefeated || index > (int)Achievement.ScienceLevel)
                throw new ArgumentOutOfRangeException(nameof(achievement), achievement, "Unknown achievement.");
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "ach_{0}_{1}", index, level);
        }
    }
}
