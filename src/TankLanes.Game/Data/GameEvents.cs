namespace TankLanes.Game.Data;

/// <summary>The names of the events dispatched through <see cref="DataManager.DispatchEvent"/>.</summary>
public static class GameEvents
{
    /// <summary>By <see cref="DataManager.Save"/>, before writing; the currency bar redraws.</summary>
    public const string SaveDataChange = "SaveDataChange";
    /// <summary>After a purchase or a sale; the research trees and the garage list redraw.</summary>
    public const string ResearchChange = "ResearchChange";
    /// <summary>After a paid upgrade or ammunition change; the main menu and the upgrade window redraw.</summary>
    public const string RefreshUpgradeInfo = "RefreshUpgradeInfo";
    /// <summary>After the garage list rebuilt and selected a row.</summary>
    public const string GarageItemChange = "GarageItemChange";
    /// <summary>The room's players or its same-team switch changed: room screens redraw.</summary>
    public const string RefreshUI = "RefreshUI";
    /// <summary>This device joined a room.</summary>
    public const string RoomClientConnect = "RoomClientConnect";
    /// <summary>When this client lost its room connection.</summary>
    public const string RoomClientDisconnect = "RoomClientDisconnect";
}
