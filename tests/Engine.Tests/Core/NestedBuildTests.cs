namespace Tumbletrail.Engine.Tests;

/// <summary>Templates instantiated while a build's components wake (from Awake or OnEnable).</summary>
public sealed class NestedBuildTests : EngineTest
{
    private static readonly List<string> Order = [];

    private sealed class Probe : Behaviour
    {
        public string Tag2 = "";
        protected override void Awake() => Order.Add("awake " + Tag2);
        protected override void OnEnable() => Order.Add("enable " + Tag2);
    }

    /// <summary>Instantiates a template of two probes from its Awake, and checks they are awake when it returns.</summary>
    private sealed class Spawner : Behaviour
    {
        public Template? Template;
        public int Copies = 1;
        public bool SpawnedAwake;

        protected override void Awake()
        {
            Order.Add("awake spawner");
            for (int i = 0; i < Copies; i++)
            {
                GameObject go = Template!.Instantiate(Transform);
                SpawnedAwake = go.GetComponentsInChildren<Probe>().All(p => p.IsActiveAndEnabled);
            }
        }
    }

    private static Template TwoProbes() => new("two", () =>
    {
        var root = new GameObject("cell");
        root.AddComponent<Probe>().Tag2 = "cell";
        var child = new GameObject("inner");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<Probe>().Tag2 = "inner";
        return root;
    });

    [Fact]
    public void A_template_instantiated_by_an_awake_during_a_build_wakes_at_once_and_the_rest_of_the_build_still_wakes()
    {
        Order.Clear();
        Spawner spawner;
        Probe later;
        using (Runtime.BeginBuild())
        {
            var a = new GameObject("a");
            spawner = a.AddComponent<Spawner>();
            spawner.Template = TwoProbes();
            spawner.Copies = 3;
            var b = new GameObject("b");
            later = b.AddComponent<Probe>();
            later.Tag2 = "later";
        }
        Assert.True(spawner.SpawnedAwake);
        Assert.True(later.IsActiveAndEnabled);
        Assert.Equal(3, spawner.Transform.ChildCount);
        Assert.Equal(1 + 3 * 4 + 2, Order.Count); // every component woke exactly once
        Assert.Equal("awake spawner", Order[0]);
        Assert.Equal(["awake cell", "awake inner", "enable cell", "enable inner"], Order.Skip(1).Take(4));
        // The outer build keeps its order: its later Awakes before its OnEnables.
        Assert.True(Order.IndexOf("awake later") < Order.IndexOf("enable later"));

        // A second build afterwards starts clean.
        Order.Clear();
        using (Runtime.BeginBuild()) new GameObject("c").AddComponent<Probe>().Tag2 = "c";
        Assert.Equal(["awake c", "enable c"], Order);
    }
}
