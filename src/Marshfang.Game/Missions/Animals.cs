/*
 * Switches prey and blood objects on and off through parameterless methods that all go through
 * Set, which skips a field that is empty or whose object is destroyed. No method records what is
 * shown: showing one animal leaves the others as they were, so a caller that swaps prey must also
 * hide the previous one. Awake and OnDestroy maintain the static reference that Instance starts
 * from.
 */
using Marshfang.Game.Framework;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Missions;

/// <summary>
/// The scene's registry of the catch objects that level events switch on and off: the prey held in the jaws
/// (rabbit, goat, sheep, cow, zebra, chicken, crocodile, stag, fox), the blood effect at the jaws and the blood
/// overlay on the camera view.
/// </summary>
public sealed class Animals : Component
{
    public GameObject? Rabbit;
    public GameObject? Blood;
    public GameObject? Goat;
    public GameObject? Sheep;
    public GameObject? cow;
    public GameObject? Zebra;
    public static Animals? _Instance;
    public GameObject? Chicken;
    public GameObject? Crocodile;
    public GameObject? Stag;
    public GameObject? BloodCamera;
    public GameObject? Fox;

    /// <summary>
    /// The field goes in by reference, so the lookup can update it as well as read it.
    /// </summary>
    public static Animals? Instance => SceneSingleton.Resolve(ref _Instance);

    protected override void Awake()
    {
        // The first live registry keeps the slot; a second one waking beside it changes nothing.
        if (!SceneSingleton.IsLive(_Instance)) _Instance = this;
    }

    protected override void OnDestroy()
    {
        // Without this check, destroying a duplicate would clear the reference to the registry
        // still in use.
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    private static void Set(GameObject? o, bool on)
    {
        // A destroyed object's reference is still non-null in C#, hence the second test.
        if (o != null && !o.IsDestroyed) o.SetActive(on);
    }

    public void showRabbit() => Set(Rabbit, true);
    public void hideRabbit() => Set(Rabbit, false);
    public void bloodbath() => Set(Blood, true);
    public void bloodHide() => Set(Blood, false);
    public void showGoat() => Set(Goat, true);
    public void hideGoat() => Set(Goat, false);
    public void showSheep() => Set(Sheep, true);
    public void hideSheep() => Set(Sheep, false);
    public void showCow() => Set(cow, true);
    public void hidecow() => Set(cow, false);
    public void showZebra() => Set(Zebra, true);
    public void hidZebra() => Set(Zebra, false);
    public void showChicken() => Set(Chicken, true);
    public void hidechicken() => Set(Chicken, false);
    public void showCrocodile() => Set(Crocodile, true);
    public void hideCrocodile() => Set(Crocodile, false);
    public void showCameraBlood() => Set(BloodCamera, true);
    public void hideCameraBlood() => Set(BloodCamera, false);
    public void showStag() => Set(Stag, true);
    public void hideStag() => Set(Stag, false);
    public void showFox() => Set(Fox, true);
    public void hideFox() => Set(Fox, false);

    public void DestroyRigid(Rigidbody rb)
    {
        // Passes the body itself, not the GameObject that carries it.
        if (rb != null && !rb.IsDestroyed) GameObject.Destroy(rb);
    }
}
