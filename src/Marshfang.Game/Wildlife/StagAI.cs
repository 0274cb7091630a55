/*
 * Wanders and flees once Init has run, setting its trigger again every frame the player is near.
 */
using System.Globalization;
using System.Numerics;
using Marshfang.Platform;

namespace Marshfang.Game.Wildlife;

public sealed class StagAI : SingletonAnimal<StagAI>
{
    protected override void FirstFleeCue() { anim?.SetTrigger("Run"); LogAttack(); }
    protected override void CalmCue() => anim?.SetBool("Walk", true);
}
