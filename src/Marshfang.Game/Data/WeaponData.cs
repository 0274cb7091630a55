/*
 * Holds the current weapon numbers and the weapon categories. The public constructor builds a
 * fresh record, while the RecordShell one leaves m_Weapons null for the schema's setter.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class WeaponData
{
    public int CurrentLightWeapon;
    public int CurrentHeavyWeapon;
    public int CurrentRangedWeapon;
    public WeaponCategoriesData?[]? m_Weapons;

    /// <summary>Two categories of five weapons; weapon 0 of each category is unlocked.</summary>
    public WeaponData()
    {
        var categories = new WeaponCategoriesData[2];
        for (int c = 0; c < categories.Length; c++)
        {
            // This allocates five null slots, which the loop below must fill.
            var category = new WeaponCategoriesData(5);
            var weapons = category.Weapon!;
            for (int w = 0; w < weapons.Length; w++) weapons[w] = new WeaponSelectionData(w == 0);
            categories[c] = category;
        }
        m_Weapons = categories;
    }

    internal WeaponData(RecordShell _) { }
}
