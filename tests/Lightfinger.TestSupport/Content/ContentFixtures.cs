/*
 * Sample types for content tests, covering enums, nested classes, a struct, lists, renamed fields
 * and members of differing visibility. Many fields start at something other than their type's
 * default, so a field left untouched can be told from one set to zero.
 */
using System.Numerics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Tests.Content;

public enum FixtureMood
{
    Calm,
    Alert,
    Chasing,
}

/// <summary>
/// The values are separate bits, so Left and Right combine to 3.
/// </summary>
[Flags]
public enum FixtureSides
{
    None = 0,
    Left = 1,
    Right = 2,
}

public sealed class FixtureLevelModel
{
    [PreviouslyNamed("stealTargetCount")]
    public int targetCount = 1;

    public float seconds = 30;
}

public struct FixtureSpan
{
    public float from;
    public float to;
}

public sealed class FixtureSubScenario
{
    public string clip = "";
    public float delay;
}

/// <summary>A plain record type with one field of every value kind content can hold.</summary>
public sealed class FixtureFields
{
    [AllowedRange(0, 10)]
    public float maxDist = 2;

    public int count = 3;
    public bool flag;
    public string? label = "x";
    /// <summary>
    /// Starts at the second member, so it differs from the enum's zero value, Calm.
    /// </summary>
    public FixtureMood mood = FixtureMood.Alert;
    public FixtureSides sides;
    public Vector3 offset = new(1, 2, 3);
    public Quaternion turn = Quaternion.Identity;

    [AllowedRange(0, 1)]
    public List<float> weights = [];

    public int[] ids = [];
    public FixtureLevelModel model = new();
    public FixtureSpan span;
    public byte small;
    public float? maybe;

    [PreviouslyNamed("snimationSubScenarios")]
    public List<FixtureSubScenario> animationSubScenarios = [];

    [NonSerialized]
    public int runtimeOnly = 7;

    public readonly int fixedAtBirth = 5;

    /// <summary>
    /// Has no counterpart among the other fields, which hold single values, records, lists or
    /// arrays.
    /// </summary>
    public Dictionary<string, int> unsupported = [];

    public static int shared;

    // Written only by the loader, through reflection.
#pragma warning disable IDE0044
    [Authored]
    private float secret = 1;
#pragma warning restore IDE0044

    private int hidden = 4;

    public float Secret => secret;

    public int Hidden => hidden;

    /// <summary>
    /// Uses both private fields, dropping the fraction of secret: with the starting values, hidden
    /// goes from 4 to 5.
    /// </summary>
    public void Touch() => hidden += (int)secret;
}
