/*
 * Clones templates and checks what the copy shares with its source. Nested settings objects must
 * be copied at each level, while references and delegates into the template's tree must lead to
 * the matching parts of the copy. Delegates to a live object outside the tree are kept, and one
 * into another template makes the whole clone fail. Turret and its settings classes supply these
 * cases, and its shot counter tells which object a delegate reached.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Engine.Regression;

/// <summary>Copies made by instantiate carry every designer setting and never call back into the template.</summary>
public sealed class TemplateCloningTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instantiate_GetOnlySettingsObject_CopyCarriesTheDesignerValues()
    {
        var template = Template.Create("camera");
        var camera = template.AddComponent<ChaseCamera>();
        camera.Rig.Height = 4.6f;
        camera.Rig.Distance = 12f;

        var copy = EngineObject.Instantiate(camera);

        Assert.Equal(4.6f, copy.Rig.Height);
        Assert.Equal(12f, copy.Rig.Distance);
        // Rig cannot be assigned from outside, so its values have to arrive in an object of the
        // copy's own. A shared one would let a change to one camera alter the other.
        Assert.NotSame(camera.Rig, copy.Rig);
    }

    [Fact]
    public void Instantiate_NestedSettingsObjects_CopiedAtEveryLevelWithTreeReferencesRemapped()
    {
        var template = Template.Create("turret");
        var turret = template.AddComponent<Turret>();
        var barrel = new GameObject("barrel", template.Transform).AddComponent<Turret>();
        // Both numbers differ from the defaults of 40 and 20, so a settings object that was merely
        // created anew would fail the checks below.
        turret.Aim.Range = 80f;
        turret.Aim.Limits.MaxPitch = 35f;
        turret.Aim.Muzzle = barrel.Transform;

        var copy = EngineObject.Instantiate(turret);

        Assert.Equal(80f, copy.Aim.Range);
        Assert.Equal(35f, copy.Aim.Limits.MaxPitch);
        Assert.NotSame(turret.Aim.Limits, copy.Aim.Limits);
        Assert.Same(copy.Transform.GetChild(0), copy.Aim.Muzzle);
    }

    [Fact]
    public void Instantiate_DelegatesBoundToTheTree_CallTheCopies()
    {
        var template = Template.Create("truck");
        var truck = template.AddComponent<Turret>();
        var gun = new GameObject("gun", template.Transform).AddComponent<Turret>();
        // Four places that can hold a delegate are set: a property, a lambda, an event and a
        // property of a nested settings object.
        truck.Fire = gun.Shoot;
        // The lambda is bound to no single behaviour but captures gun and truck, so both captured
        // variables have to lead to the copies.
        truck.Check = () => gun.Shots > 0 && truck.Aim.Range > 0f;
        truck.Fired += gun.Shoot;
        truck.Aim.OnAim = gun.Shoot;

        var copy = EngineObject.Instantiate(truck);
        var copyGun = copy.Transform.GetChild(0).GameObject.GetComponent<Turret>()!;
        copy.Fire!();
        copy.RaiseFired();
        copy.Aim.OnAim!();

        // Fire, Fired and OnAim each shoot once, which makes 3 on the copied gun and 0 on the
        // template's.
        Assert.Equal(3, copyGun.Shots);
        Assert.Equal(0, gun.Shots);
        // The copy's check sees 3 shots and the default range of 40, so it is true. The template's
        // check still sees its own gun with 0 shots.
        Assert.True(copy.Check!());
        Assert.False(truck.Check!());
    }

    [Fact]
    public void Instantiate_DelegateBoundOutsideTheTree_KeptAsItIs()
    {
        var hud = new GameObject("hud").AddComponent<Turret>();
        var template = Template.Create("truck");
        var truck = template.AddComponent<Turret>();
        truck.Fire = hud.Shoot;

        EngineObject.Instantiate(truck).Fire!();

        // The live object is not part of the cloned tree, so the copy's delegate calls that same
        // object.
        Assert.Equal(1, hud.Shots);
    }

    [Fact]
    public void Instantiate_DelegateIntoAnotherTemplate_RefusedClearlyAndNothingLeftBehind()
    {
        var other = Template.Create("other").AddComponent<Turret>();
        var template = Template.Create("truck");
        var truck = template.AddComponent<Turret>();
        // The target is neither in the cloned tree nor a live object, so there is no copy to lead
        // the delegate to.
        truck.Fire = other.Shoot;

        var error = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(truck));

        // The message names the member, the type and the object, which lets a reader find the
        // wrong binding.
        Assert.Contains("Fire of Turret on 'truck'", error.Message);
        Assert.Null(GameObject.Find("truck"));
        // Templates are filtered out because the two made above still exist; any other Turret
        // would be a leftover of the failed clone.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Turret>(includeInactive: true), t => !t.GameObject.IsTemplate);
    }

    public sealed class Turret : Behaviour
    {
        public Action? Fire { get; set; }

        public Func<bool>? Check { get; set; }

        public AimSettings Aim { get; } = new();

        public int Shots { get; private set; }

        public event Action? Fired;

        public void Shoot() => Shots++;

        public void RaiseFired() => Fired?.Invoke();
    }

    public sealed class AimSettings
    {
        public float Range { get; set; } = 40f;

        public Transform? Muzzle { get; set; }

        public Action? OnAim { get; set; }

        /// <summary>
        /// A settings object inside another one, without a setter, which makes the cloning go down
        /// a second level.
        /// </summary>
        public PitchLimits Limits { get; } = new();
    }

    public sealed class PitchLimits
    {
        public float MaxPitch { get; set; } = 20f;

        public Vector2 Yaw { get; set; }
    }
}
