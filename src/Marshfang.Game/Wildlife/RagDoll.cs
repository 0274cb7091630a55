using Marshfang.Platform.Animation;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Wildlife;

/// <summary>Hands a creature's body over to physics a random moment (1 to 4 s) after it starts, by switching its animator off.</summary>
public sealed class RagDoll : Component
{
    public float time;
    public float counter;

    protected override void Start() => time = 1f + (float)GameObject.Scene.Random.NextDouble() * 3f;

    protected override void Update()
    {
        counter += Time.DeltaTime;
        if (counter > time)
        {
            var animator = GetComponent<Animator>();
            if (animator == null) return;
            if (animator.Enabled) GoLimp();
            animator.Enabled = false;
        }
    }

    /// <summary>The body's parts, held kinematic while animated, fall under physics from now on.</summary>
    private void GoLimp()
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>())
            if (body.GameObject != GameObject) body.IsKinematic = false;
    }
}
