namespace TankLanes.Engine.Platform;

/// <summary>What a player asks of a menu's focus, from the keyboard or a gamepad.</summary>
public enum MenuAction { Up, Down, Left, Right, Confirm, Back }
