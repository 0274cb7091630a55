/*
 * Wraps one category's weapon array; the sizing constructor leaves null slots for its caller to
 * fill.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class WeaponCategoriesData
{
    public WeaponSelectionData?[]? Weapon;

    public WeaponCategoriesData(int size) { Weapon = new WeaponSelectionData[size]; }

    internal WeaponCategoriesData(RecordShell _) { }
}
