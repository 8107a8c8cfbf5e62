using Engine.Core;

namespace Pool;

/// <summary>Makes copies of a template under a parent, named the name followed by a running number from 0.</summary>
public sealed class TemplateFactory<T> : IFactory<T> where T : class
{
    private readonly Template template;
    private readonly string name;
    private readonly Transform? parent;
    private int nextNumber;

    /// <param name="template">What each copy is made from.</param>
    /// <param name="name">The copies' base name; the template's name when null.</param>
    /// <param name="parent">What the copies are placed under; none when null.</param>
    public TemplateFactory(Template template, string? name = null, Transform? parent = null)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        this.name = name ?? template.Name;
        this.parent = parent;
    }

    public T Create()
    {
        var copy = template.Instantiate(parent);
        copy.Name = name + nextNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        nextNumber++;
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template {template.Name} has no {typeof(T).Name} on its root object.");
    }
}
