namespace Marshfang.Game;

[Serializable]
public class WeaponCategoriesData
{
    public WeaponSelectionData?[]? Weapon;

    public WeaponCategoriesData(int size) { Weapon = new WeaponSelectionData[size]; }

    internal WeaponCategoriesData(RecordShell _) { }
}
