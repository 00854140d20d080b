/*
 * Builds templates with GameObject.CreateTemplate, instantiates them in a test runtime and
 * compares the copy with its source. Assert.Same and Assert.NotSame matter most here, since they
 * tell a shared object from a duplicated one. The two copy tests look at the result, while the
 * theory asks AuthoredMembers directly which members are written behind their setter. The nested
 * components supply the members to be copied.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

/// <summary>What a template copy does with each kind of authored value, and how properties are read and written.</summary>
public sealed class TemplateCopyTests
{
    [Fact]
    public void Copy_SharesPlainValues_RemapsReferencesInside_KeepsOnesOutside_AndCopiesRecordsListsAndArrays()
    {
        // Stands beside Root and not under it, so it has no counterpart in the copy and references
        // to it must still point here afterwards.
        var outside = GameObject.CreateTemplate("Outside");
        var template = GameObject.CreateTemplate("Root");
        var child = template.CreateChild("Child");
        var c = template.AddComponent<Everything>();
        c.number = 4.5f;
        c.Label = "shelf";
        c.position = new Vector3(1, 2, 3);
        c.self = template;
        c.childTransform = child.Transform;
        c.elsewhere = outside;
        c.Buddy = c;
        // Pair is a struct: plain assignment would carry its target over still pointing at the
        // template's child, so the copy has to look inside it.
        c.pair = new Pair { name = "p", target = child };
        // One entry points into the copied tree and one out of it, so a single list shows both
        // outcomes.
        c.stages = [new Stage { at = 1, where = child }, new Stage { at = 2, where = outside }];
        c.marks = [child, outside];

        var runtime = TestRuntime.Create(_ => { });
        var copy = runtime.Instantiate(template);
        var cc = copy.GetComponent<Everything>()!;
        var copiedChild = copy.Transform.Find("Child")!.GameObject;

        Assert.Equal((4.5f, "shelf", new Vector3(1, 2, 3)), (cc.number, cc.Label, cc.position));
        Assert.Same(copy, cc.self);
        Assert.Same(copiedChild.Transform, cc.childTransform);
        Assert.Same(outside, cc.elsewhere);
        Assert.Same(cc, cc.Buddy);
        Assert.Equal("p", cc.pair.name);
        Assert.Same(copiedChild, cc.pair.target);
        // With a shared list, a change made on the copy would reach the template too. The same
        // goes for the Stage objects in it, which are checked below.
        Assert.NotSame(c.stages, cc.stages);
        Assert.Equal([1, 2], cc.stages.Select(s => s.at));
        Assert.NotSame(c.stages[0], cc.stages[0]);
        Assert.Same(copiedChild, cc.stages[0].where);
        Assert.Same(outside, cc.stages[1].where);
        Assert.NotSame(c.marks, cc.marks);
        Assert.Equal(new GameObject?[] { copiedChild, outside }, cc.marks);

        // The template is left as it was.
        Assert.Same(child, c.stages[0].where);
        Assert.Same(template, c.self);
    }

    [Fact]
    public void Copy_GoesThroughAPropertysSetter_UnlessItIsAPlainAutoProperty()
    {
        var template = GameObject.CreateTemplate("Root");
        var t = template.AddComponent<Setters>();
        t.Checked = 3;
        t.Overridden = 5;
        t.Plain = 7;
        Assert.Equal(1, t.checkedWrites);

        var copy = TestRuntime.Create(_ => { }).Instantiate(template).GetComponent<Setters>()!;

        // Writing _checked directly would give (3, 0); the 1 is the setter call made on the copy.
        Assert.Equal((3, 1), (copy.Checked, copy.checkedWrites));
        // Writing the base's backing field would leave the override's own field, which its getter reads, at 0.
        Assert.Equal(5, copy.Overridden);
        Assert.Equal(7, copy.Plain);
    }

    [Theory]
    [InlineData(nameof(Setters.Plain), true)]
    [InlineData(nameof(Setters.Checked), false)]
    [InlineData(nameof(Setters.Overridden), false)]
    [InlineData(nameof(Everything.Label), true)]
    public void AuthoredMember_ReadsAndWritesTheBackingFieldOfAPlainAutoPropertyOnly(string name, bool backingField)
    {
        var type = name == nameof(Everything.Label) ? typeof(Everything) : typeof(Setters);
        var members = AuthoredMembers.Of(type).Where(m => m.Name == name).ToList();
        // Assert.All passes on an empty list, so a name that matches nothing has to be caught
        // first. If a name matches several members, they must agree.
        Assert.NotEmpty(members);
        Assert.All(members, m => Assert.Equal(backingField, m.UsesBackingField));
    }

    /// <summary>
    /// Mixes public fields with auto-properties and holds plain values, references, a struct, a
    /// list and an array, so one copy meets the different kinds together.
    /// </summary>
    private sealed class Everything : Component
    {
        public float number;
        public Vector3 position;
        public GameObject? self;
        public Transform? childTransform;
        public GameObject? elsewhere;
        public Pair pair;
        public List<Stage> stages = [];
        public GameObject?[] marks = [];

        public string Label { get; set; } = string.Empty;

        public Everything? Buddy { get; set; }
    }

    private struct Pair
    {
        public string name;
        public GameObject? target;
    }

    /// <summary>
    /// A class, unlike Pair, so the list holds references and the copy needs new objects, not just
    /// a new list.
    /// </summary>
    private sealed class Stage
    {
        public int at;
        public GameObject? where;
    }

    /// <summary>
    /// The auto-property here has a backing field of its own, which the override in Setters neither
    /// reads nor writes. A copy that went through that field would lose the value.
    /// </summary>
    private class SettersBase : Component
    {
        public virtual int Overridden { get; set; }
    }

    private sealed class Setters : SettersBase
    {
        /// <summary>
        /// Keeps the counter from being an authored value, so a 1 on the copy comes from its own
        /// setter and is not the template's 1 carried over.
        /// </summary>
        [NonSerialized]
        public int checkedWrites;

        private int _checked;
        private int _overridden;

        public int Plain { get; set; }

        /// <summary>
        /// The setter has a visible side effect, which shows whether a write went through it.
        /// </summary>
        public int Checked
        {
            get => _checked;
            set
            {
                checkedWrites++;
                _checked = value;
            }
        }

        public override int Overridden
        {
            get => _overridden;
            set => _overridden = value;
        }
    }
}
