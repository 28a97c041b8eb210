namespace TankLanes.Game.Data;

/// <summary>A row of the promotion shop table "cfg/goods", read by field name; absent keys leave the defaults.</summary>
public sealed class GoodsData
{
    /// <summary>Not used.</summary>
    public int id;
    /// <summary>Not used.</summary>
    public string tag = "";
    /// <summary>Picture: the texture "more/" followed by this value.</summary>
    public string icon = "";
    /// <summary>Text key of the entry's title.</summary>
    public string name = "";
    /// <summary>Text key of the entry's description.</summary>
    public string info = "";
    /// <summary>Not used (the price text is hidden).</summary>
    public string price = "";
    /// <summary>Not used.</summary>
    public string btnlabel = "";
    /// <summary>Not used.</summary>
    public bool isMarket = true;
    /// <summary>Address opened when the store application is present.</summary>
    public string scheme = "";
    /// <summary>Address opened otherwise.</summary>
    public string bakURL = "";
    /// <summary>Not used.</summary>
    public string appName = "";
    /// <summary>Not used.</summary>
    public string url = "";
}
