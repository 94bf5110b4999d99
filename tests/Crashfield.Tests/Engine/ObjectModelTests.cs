/*
 * Exercises the engine's object model against a running headless host: lookups by name, type and
 * tag, destruction, transforms, cloning, messages and events. Tests build small trees of
 * GameObjects and step the host where a change takes effect at a frame. Several compare a fast
 * path with a slower or simpler one, such as a tag search with a plain walk of the scene, and some
 * measure allocated bytes around a call that has been warmed up first. The nested behaviours at
 * the end hold the fields and counters that the cloning and message tests inspect.
 */
using System.Numerics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;

namespace Crashfield.Tests.Engine;

public sealed class ObjectModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own host, which Dispose shuts down afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DestroyedObject_CountsAsNoneEverywhere()
    {
        var go = new GameObject("truck") { Tag = "Enemy" };
        var part = go.AddComponent<Part>();
        Part cached = part;
        EngineObject.Destroy(go);
        _host.Step();
        // The variable still holds a reference, so this passes only because the engine's own ==
        // treats a destroyed object as null. Assert.Null below is stricter: the searches must
        // return a real null.
        Assert.True(cached == null);
        Assert.False(cached.IsAlive());
        Assert.Null(GameObject.Find("truck"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(EngineObject.FindObjectOfType<Part>());
    }

    [Fact]
    public void FindObjectsOfType_IntoAList_GivesWhatTheAllocatingSearchGivesAndAllocatesNothing()
    {
        var root = new GameObject("root");
        root.AddComponent<Part>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Part>();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Part>();
        hidden.SetActive(false);
        var kept = new GameObject("kept");
        kept.AddComponent<Part>();
        EngineObject.DontDestroyOnLoad(kept);
        // The list starts with a stale entry, the Part on the inactive object. The comparisons
        // below therefore also show that the search replaces the old contents instead of appending
        // to them.
        var found = new List<Part> { hidden.GetComponent<Part>()! };

        EngineObject.FindObjectsOfType(found);
        Assert.Equal(EngineObject.FindObjectsOfType<Part>(), found);
        // root, child and kept count; hidden is inactive and is left out. An object marked to
        // survive scene loads is still found.
        Assert.Equal(3, found.Count);
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(EngineObject.FindObjectsOfType<Part>(includeInactive: true), found);

        // The same search has just filled this list, so its array is already big enough and list
        // growth cannot add to the measured bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FindGameObjectsWithTag_FollowsMovesOfTaggedTrees_AndUntaggedTreesLeaveItAsItWas()
    {
        var first = new GameObject("first");
        var enemy = new GameObject("enemy") { Tag = "Enemy" };
        var pool = new GameObject("pool");
        var shot = new GameObject("shot");
        shot.Transform.SetParent(pool.Transform);
        var later = new GameObject("later") { Tag = "Enemy" };
        // Results come in scene order, so these expected arrays check the order as well as the
        // members.
        Assert.Equal(new[] { enemy, later }, GameObject.FindGameObjectsWithTag("Enemy"));

        // An untagged tree in and out of its pool, made and destroyed: the search gives the same.
        shot.Transform.SetParent(null);
        shot.Transform.SetParent(pool.Transform);
        EngineObject.Destroy(new GameObject("spark"));
        _host.Step();
        Assert.Equal(new[] { enemy, later }, GameObject.FindGameObjectsWithTag("Enemy"));

        // A tagged object moved under one met earlier in the walk, or deep inside an untagged tree, is found where it now is.
        later.Transform.SetParent(first.Transform);
        // later now hangs under first, the earliest root, so the walk meets it before enemy
        // although it was created after it.
        Assert.Equal(new[] { later, enemy }, GameObject.FindGameObjectsWithTag("Enemy"));
        var carrier = new GameObject("carrier");
        // carrier is the newest root, so later moves behind enemy again. Putting carrier under
        // first then brings it back to the front, this time two levels down and by moving only its
        // untagged ancestor.
        later.Transform.SetParent(carrier.Transform);
        Assert.Equal(new[] { enemy, later }, GameObject.FindGameObjectsWithTag("Enemy"));
        carrier.Transform.SetParent(first.Transform);
        Assert.Equal(new[] { later, enemy }, GameObject.FindGameObjectsWithTag("Enemy"));
        EngineObject.Destroy(carrier);
        _host.Step();
        // Destroying carrier takes its whole subtree along, so later disappears from the search
        // without having been destroyed itself.
        Assert.Equal(new[] { enemy }, GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void FindGameObjectsWithTags_GivesWhatOneSearchPerTagGives()
    {
        var a = new GameObject("a") { Tag = "Enemy" };
        var b = new GameObject("b") { Tag = "Drum" };
        var c = new GameObject("c") { Tag = "Enemy" };
        c.Transform.SetParent(b.Transform);
        new GameObject("hidden") { Tag = "Enemy" }.SetActive(false);
        // This list is paired with the null tag below and must keep its entry: a null tag means
        // its list is skipped, not cleared.
        var untouched = new List<GameObject> { a };
        // Each list belongs to the tag at the same index. The first starts with a wrong entry, b,
        // which the search has to remove.
        var found = new[] { new List<GameObject> { b }, new List<GameObject>(), untouched };

        GameObject.FindGameObjectsWithTags(new string?[] { "Enemy", "Drum", null }, found);

        Assert.Equal(GameObject.FindGameObjectsWithTag("Enemy"), found[0]);
        // c sits under b, which has another tag, and is still found. The inactive object with the
        // same tag is not.
        Assert.Equal(new[] { a, c }, found[0]);
        Assert.Equal(new[] { b }, found[1]);
        Assert.Equal(new[] { a }, untouched);
    }

    [Fact]
    public void TagSearches_FollowActivationRetaggingReparentingAndDestroy_InSceneOrder()
    {
        // The fixed seed repeats the same operations on each run, so a failure can be reproduced.
        var random = new System.Random(7);
        var objects = new List<GameObject>();
        string[] tags = { "Enemy", "Drum", GameObject.Untagged };
        for (int step = 0; step < 400; step++)
        {
            // With fewer than five objects the step is forced to create one. The other operations
            // therefore have a non-null pick, which is what the pick! uses below rely on.
            int op = objects.Count < 5 ? 0 : random.Next(6);
            var pick = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
            switch (op)
            {
                case 0:
                    // About one new object in three becomes a root. The rest go under a random
                    // object, which may be inactive, so creation inside a hidden subtree is
                    // covered too.
                    var parent = random.Next(3) == 0 || pick is null ? null : pick.Transform;
                    objects.Add(new GameObject($"o{step}", parent) { Tag = tags[random.Next(tags.Length)] });
                    break;
                case 1:
                    pick!.SetActive(!pick.ActiveSelf);
                    break;
                case 2:
                    pick!.Tag = tags[random.Next(tags.Length)];
                    break;
                case 3:
                    var newParent = objects[random.Next(objects.Count)];
                    // Moving an object into its own subtree would make a loop in the tree, so such
                    // a draw changes nothing in this step.
                    if (!newParent.Transform.IsChildOf(pick!.Transform))
                    {
                        pick.Transform.SetParent(random.Next(4) == 0 ? null : newParent.Transform);
                    }

                    break;
                case 4:
                    EngineObject.Destroy(pick!);
                    // The descendants go with pick, so they leave the list too. This is done
                    // before the Step, while the tree can still be asked who belongs to pick, and
                    // it keeps destroyed objects from being picked later.
                    objects.RemoveAll(o => o.Transform.IsChildOf(pick!.Transform));
                    _host.Step();
                    break;
                default:
                    _host.Step();
                    break;
            }

            // Comparing after each of the 400 operations shows a wrong result at the step that
            // caused it. The untagged value is searched like the others.
            foreach (var tag in tags)
            {
                var expected = WalkActive(tag);
                Assert.Equal(expected, GameObject.FindGameObjectsWithTag(tag));
                // The single search must return the first object of the full search, or null when
                // there is none; Assert.Same accepts two nulls.
                Assert.Same(expected.FirstOrDefault(), GameObject.FindWithTag(tag));
            }
        }
    }

    /// <summary>What a tag search must find: a depth-first walk of the scene that skips inactive subtrees.</summary>
    private static List<GameObject> WalkActive(string tag)
    {
        var found = new List<GameObject>();
        var roots = new List<GameObject>();
        Crashfield.Engine.Scenes.SceneManager.ActiveScene.GetRootGameObjects(roots);
        foreach (var root in roots)
        {
            Walk(root);
        }

        return found;

        void Walk(GameObject go)
        {
            // Testing the object's own flag is enough, because the walk reaches a node only
            // through active ancestors. Returning here also leaves out the children, which are
            // hidden along with it.
            if (go.IsDestroyed || !go.ActiveSelf)
            {
                return;
            }

            // The object is added before its children are visited, which gives the parent-first
            // order the searches are compared with.
            if (go.CompareTag(tag))
            {
                found.Add(go);
            }

            for (int i = 0; i < go.Transform.ChildCount; i++)
            {
                Walk(go.Transform.GetChild(i).GameObject);
            }
        }
    }

    /// <summary>The world matrix is scale * rotation * translation * parent, value for value.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(-1f, 1f, 0.25f)]
    public void LocalToWorld_IsScaleRotationTranslationTimesParent(float sx, float sy, float sz)
    {
        var random = new System.Random(3);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        for (int i = 0; i < 50; i++)
        {
            parent.Transform.LocalPosition = new Vector3(NextUnit(random), NextUnit(random), NextUnit(random)) * 20f;
            parent.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(NextUnit(random), NextUnit(random), NextUnit(random), NextUnit(random)));
            // The scale differs per axis, so swapping scale and rotation in the product would give
            // another matrix. With a uniform scale the mistake would not show.
            parent.Transform.LocalScale = new Vector3(1.5f, 1f, 0.75f);
            child.Transform.LocalPosition = new Vector3(NextUnit(random), NextUnit(random), NextUnit(random)) * 5f;
            child.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(NextUnit(random), NextUnit(random), NextUnit(random), NextUnit(random)));
            child.Transform.LocalScale = new Vector3(sx, sy, sz);

            // System.Numerics multiplies row vectors from the left, so the leftmost factor acts
            // first: scale, then rotation, then translation. The product is kept in a variable
            // because the child's local values stay the same while the parent moves below.
            var childMatrix = Matrix4x4.CreateScale(child.Transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(child.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(child.Transform.LocalPosition);

            Assert.Equal(LocalMatrix(parent.Transform), parent.Transform.LocalToWorldMatrix);
            // The comparison has no tolerance, so an equivalent formula that rounds differently
            // would fail. The matrix is also read before anything moves, so a cached value that is
            // not renewed would show up in the checks that follow.
            Assert.Equal(childMatrix * LocalMatrix(parent.Transform), child.Transform.LocalToWorldMatrix);

            // Only the parent moves (a truck's parts riding on its body), then only the child.
            parent.Transform.LocalPosition += new Vector3(1f, -2f, 0.5f);
            parent.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            Assert.Equal(childMatrix * LocalMatrix(parent.Transform), child.Transform.LocalToWorldMatrix);
            child.Transform.LocalPosition += Vector3.UnitX;
            // The child has moved, so childMatrix is out of date and its local matrix is built
            // again from the current values.
            Assert.Equal(LocalMatrix(child.Transform) * LocalMatrix(parent.Transform), child.Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// For a root this is also the world matrix, which is why the parent's LocalToWorldMatrix can
    /// be compared with it directly.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Transform transform) => Matrix4x4.CreateScale(transform.LocalScale)
        * Matrix4x4.CreateFromQuaternion(transform.LocalRotation)
        * Matrix4x4.CreateTranslation(transform.LocalPosition);

    /// <summary>
    /// Maps a draw from 0 up to 1 onto the range -1 to 1; for example 0.75 becomes 0.75 * 2 - 1 =
    /// 0.5.
    /// </summary>
    private static float NextUnit(System.Random random) => (float)((random.NextDouble() * 2.0) - 1.0);

    [Fact]
    public void DestroyImmediate_TakesEffectWithinTheCall()
    {
        var go = new GameObject("dup");
        go.AddComponent<Part>();
        EngineObject.DestroyImmediate(go);
        // No Step comes before these checks, so the destruction must be complete when the call
        // returns.
        Assert.True(go == null);
        Assert.Null(EngineObject.FindObjectOfType<Part>());
    }

    [Fact]
    public void DestroyAfterDelay_UsesScaledTime()
    {
        var go = new GameObject("wreck");
        EngineObject.Destroy(go, 2f);
        // The checks lie 0.1 s on either side of the 2 s delay, at 1.9 s and 2.1 s in total, which
        // leaves room for frames that do not end exactly on the delay.
        _host.RunSeconds(1.9f);
        Assert.True(go.IsAlive());
        _host.RunSeconds(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Lookups_SkipInactiveObjects_ButTemplatesAreNeverFound()
    {
        var hidden = new GameObject("hidden") { Tag = "Player" };
        hidden.AddComponent<Part>();
        hidden.SetActive(false);
        // The template carries the same tag and component as the inactive object, so each null
        // below rules out both of them at once.
        var template = Template.Create("tpl");
        template.Tag = "Player";
        template.AddComponent<Part>();
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(EngineObject.FindObjectOfType<Part>());
        Assert.NotNull(EngineObject.FindObjectOfType<Part>(includeInactive: true));
        Assert.Null(GameObject.Find("tpl"));
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheTree_AndKeepsOutsideOnes()
    {
        var outside = new GameObject("hud");
        var template = Template.Create("truck");
        var body = template.AddComponent<Part>();
        var wheel = new GameObject("wheel", template.Transform).AddComponent<Part>();
        // The fields cover the different ways to hold a reference: directly, in an array, in a
        // list and as an event listener. Target is the only one that points outside the tree.
        body.Other = wheel;
        body.Target = outside;
        body.Parts = new[] { body, wheel };
        body.List = new List<Part> { wheel };
        body.Numbers = new[] { 1, 2 };
        body.OnHit.AddListener(wheel.Hit);

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copyBody = copy.GetComponent<Part>()!;
        var copyWheel = copy.Transform.GetChild(0).GameObject.GetComponent<Part>()!;
        Assert.NotSame(body, copyBody);
        // References into the template must lead to the matching object in the copy, while the one
        // to the outside object stays as it was.
        Assert.Same(copyWheel, copyBody.Other);
        Assert.Same(outside, copyBody.Target);
        Assert.Equal(new[] { copyBody, copyWheel }, copyBody.Parts);
        Assert.Same(copyWheel, Assert.Single(copyBody.List));
        // Arrays and lists must not be shared, even when they hold plain numbers, or a change in
        // one copy would reach the template.
        Assert.NotSame(body.Numbers, copyBody.Numbers);
        Assert.NotSame(body.Scratch, copyBody.Scratch);
        // The listener was added as the template wheel's Hit. Raising the copy's event must count
        // on the copied wheel, 1, and leave the template's wheel at 0.
        copyBody.OnHit.Invoke();
        Assert.Equal(1, copyWheel.Hits);
        Assert.Equal(0, wheel.Hits);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(1, copyBody.Awakes);
        // Awake runs on the copy but not on a template, so the template's counter is still 0.
        Assert.Equal(0, body.Awakes);
    }

    [Fact]
    public void Instantiate_OfALiveObject_CopiesSettingsButNotRunTimeState()
    {
        var live = new GameObject("bullet").AddComponent<Stateful>();
        live.Speed = 300f;
        // The list has no setter, and its entry is the object's own transform. The copy therefore
        // needs a filled list of its own, with the entry pointing to the copy.
        live.Waypoints.Add(live.Transform);
        live.OnArrive.AddListener(live.Arrive);
        var copy = EngineObject.Instantiate(live);
        Assert.Equal(300f, copy.Speed);
        Assert.Equal(1, copy.RegisteredTimes); // its own Awake ran; the source's counter was not copied
        Assert.Same(copy.Transform, Assert.Single(copy.Waypoints));
        copy.OnArrive.Invoke();
        // The copied listener is bound to the copy, so raising its event leaves the source at 0
        // arrivals and brings the copy to 1.
        Assert.Equal((0, 1), (live.Arrivals, copy.Arrivals));
    }

    [Fact]
    public void Instantiate_RunsCreationStepsAtOnce_WithTheWholeTreePresent()
    {
        var template = Template.Create("level");
        var checker = template.AddComponent<Part>();
        new GameObject("spawn", template.Transform);
        // Passing a component clones the whole object it sits on and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(checker);
        Assert.Equal(1, copy.Awakes);
        // Awake saw one child, so the spawn object was already attached when the hook ran. No Step
        // is needed before reading either counter.
        Assert.Equal(1, copy.ChildrenAtAwake);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(350f, 15f, 5f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // The angles are turned back into a rotation before comparing, because different triples
        // can describe the same one; 350 and -10 degrees about an axis are equal.
        var back = Mathx.Euler(t.EulerAngles);
        Assert.True(Mathx.Angle(back, Mathx.Euler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void Transform_ForwardIsMinusZ_AndPositiveYawTurnsLeft()
    {
        var t = new GameObject("t").Transform;
        Assert.Equal(-Vector3.UnitZ, t.Forward);
        t.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about +Y takes -Z to -X and +X to -Z, so forward ends on -X and right on
        // -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitX, t.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, t.Right) < 1e-5f);
    }

    [Fact]
    public void Transform_ChildFollowsParent_AndLookAtPointsForward()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, -2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The child's offset (0, 0, -2) is turned by the parent's 90 degree yaw into (-2, 0, 0);
        // added to (10, 0, 0) this gives (8, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(8, 0, 0), child.Position) < 1e-4f);
        int version = child.Version;
        parent.Position += Vector3.UnitY;
        // The child's own local values did not change here. Its version must still differ, because
        // its world position moved with the parent.
        Assert.NotEqual(version, child.Version);

        var eye = new GameObject("eye").Transform;
        eye.Position = new Vector3(0, 5, 5);
        eye.LookAt(Vector3.Zero);
        // From (0, 5, 5) to the origin the direction is (0, -5, -5). It is normalised because
        // Forward has length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -5, -5)), eye.Forward) < 1e-4f);
    }

    [Fact]
    public void SetParent_WorldPositionStays()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(6, 1, 0);
        b.SetParent(a);
        Assert.True(Vector3.Distance(new Vector3(6, 1, 0), b.Position) < 1e-5f);
        // The world offset from a is (6, 1, 0) - (5, 0, 0) = (1, 1, 0). Divided by a's scale of 2,
        // it becomes the local position (0.5, 0.5, 0).
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0), b.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void SendMessage_CallsEveryReceiver_AndReportsMissingOnlyWhenRequired()
    {
        var go = new GameObject("truck");
        var part = go.AddComponent<Part>();
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();
        go.SendMessage("Hit");
        go.SendMessage("OnDead", null, SendMessageOptions.DontRequireReceiver);
        go.SendMessage("Missing");
        Assert.Equal(1, part.Hits);
        // Comparing the full list of messages also shows that the optional OnDead, which has no
        // receiver either, logged nothing.
        Assert.Equal(new[] { "SendMessage Missing has no receiver!" }, log.Messages);
    }

    [Fact]
    public void PrepareMessage_ReadiesBehavioursAddedLater_SoTheirFirstMessageAllocatesNothing()
    {
        var go = new GameObject("truck");
        go.AddComponent<Part>();
        // This first message warms up the sending code, so the measurement below sees just what
        // the newly added behaviour would cost.
        go.SendMessage(nameof(Part.Hit));
        // The object has no behaviour with this method yet. The preparation must also hold for one
        // added afterwards, whose creation is kept outside the measured span.
        go.PrepareMessage(nameof(LateJoiner.Knock));
        var late = go.AddComponent<LateJoiner>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage(nameof(LateJoiner.Knock), null, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, late.Knocks);
    }

    [Fact]
    public void Events_ChangedWhileRaised_RaiseTheOldListenersNow_AndReuseTheirSnapshotOnceBigEnough()
    {
        var order = new List<string>();
        var e = new GameEvent();
        // The delegates are kept in variables so that RemoveListener is given the same ones that
        // were added.
        Action second = () => order.Add("second");
        Action swap = () => order.Add("swap");
        e.AddListener(() =>
        {
            order.Add("first");
            // Both changes happen during a raise and take effect from the next one: second still
            // runs this time, and swap does not run until the following Invoke.
            e.RemoveListener(second);
            e.AddListener(swap);
        });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, order);
        order.Clear();
        e.Invoke();
        Assert.Equal(new[] { "first", "swap" }, order);

        // The list keeps changing at every raise (one out, one in); its snapshot array is reused.
        order.Capacity = 64;
        // The first handler has added swap in each of the two raises, so it is removed twice to
        // leave that handler alone.
        e.RemoveListener(swap);
        e.RemoveListener(swap);
        e.AddListener(second);
        // This raise warms up the measured pattern: it starts with two listeners and swaps one of
        // them while running, just as each turn of the loop does.
        e.Invoke();
        order.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The previous raise left the first handler and swap. Exchanging swap for second
            // restores the starting state, so the listener count stays at two in each turn.
            e.RemoveListener(swap);
            e.AddListener(second);
            e.Invoke();
            order.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Events_RunListenersInOrderAdded_AndSurviveAThrowingListener()
    {
        var order = new List<int>();
        var e = new GameEvent();
        e.AddListener(() => order.Add(1));
        e.AddListener(() => throw new InvalidOperationException());
        e.AddListener(() => order.Add(3));
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();
        e.Invoke();
        Assert.Equal(new[] { 1, 3 }, order);
        // The exception is logged once and does not stop the third listener, which is why 3
        // follows 1 in the order.
        Assert.Single(log.Lines);

        var withArg = new GameEvent<int>();
        withArg.AddListener(v => order.Add(v * 10));
        withArg.Invoke(4);
        Assert.Equal(40, order[^1]);
    }

    /// <summary>
    /// Holds settings that a copy must carry over (Speed, Waypoints, OnArrive) next to a private
    /// counter that must start afresh. Awake raises that counter, so a value of 1 on a copy means
    /// that its own hook ran once.
    /// </summary>
    public sealed class Stateful : Behaviour
    {
        private int _registered;

        public float Speed { get; set; }

        public List<Transform> Waypoints { get; } = new();

        public GameEvent OnArrive { get; } = new();

        public int RegisteredTimes => _registered;

        public int Arrivals { get; private set; }

        public void Arrive() => Arrivals++;

        protected override void Awake() => _registered++;
    }

    /// <summary>
    /// Has a method that Part lacks, so the test can prepare the message before the object has a
    /// receiver for it.
    /// </summary>
    public sealed class LateJoiner : Behaviour
    {
        public int Knocks { get; private set; }

        public void Knock() => Knocks++;
    }

    /// <summary>
    /// Gathers one field for each kind of value the cloning test checks, and counts its own hooks
    /// and hits. The fields are public so that tests can set them and read them back directly.
    /// </summary>
    public sealed class Part : Behaviour
    {
        public Part? Other;
        public GameObject? Target;
        public Part[] Parts = Array.Empty<Part>();
        public List<Part> List = new();
        public int[] Numbers = Array.Empty<int>();
        public GameEvent OnHit = new();
        public int Hits;
        public int Awakes;
        public int ChildrenAtAwake;
        /// <summary>
        /// Being readonly, this list cannot be reassigned by ordinary code, yet the copy must still
        /// end up with a list of its own.
        /// </summary>
        public readonly List<int> Scratch = new();

        public void Hit() => Hits++;

        protected override void Awake()
        {
            Awakes++;
            // Taken during Awake, so it tells whether the children were attached before the hook
            // ran, which the final child count could not show.
            ChildrenAtAwake = Transform.ChildCount;
        }
    }
}
