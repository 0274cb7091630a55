namespace Marshfang.Game;

[Serializable]
public class CharacterData
{
    public int CurrentCharacter;

    public CharacterData(int currentcharacter) { CurrentCharacter = currentcharacter; }
}
