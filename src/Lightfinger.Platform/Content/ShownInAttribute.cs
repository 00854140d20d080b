namespace Lightfinger.Platform.Content;

/// <summary>
/// Marks an authored string that the player reads in a label of one of the project's scenes: the label that the field
/// <see cref="LabelField"/> of a <see cref="Owner"/> component there refers to. Checked by a validation given an
/// <see cref="ITextFitCheck"/>: a text that would not fit that label once wrapped is an error of the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ShownInAttribute(Type owner, string labelField) : Attribute
{
    /// <summary>The component type that shows the text.</summary>
    public Type Owner { get; } = owner;

    /// <summary>The field of <see cref="Owner"/> holding the label the text is shown in.</summary>
    public string LabelField { get; } = labelField;
}

/// <summary>Says whether a text fits the label it is shown in (<see cref="ShownInAttribute"/>).</summary>
public interface ITextFitCheck
{
    /// <summary>
    /// Null when <paramref name="text"/> fits where <paramref name="shownIn"/> says it is shown, else what is wrong, as an
    /// error's message ("expected ..., found ...").
    /// </summary>
    string? Misfit(ShownInAttribute shownIn, string text);
}
