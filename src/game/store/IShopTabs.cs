/// <summary>A shop that opens on one of its tabs, such as "Coins" or "Energy".</summary>
public interface IShopTabs
{
    void CheckShopToggle(string name);
}
