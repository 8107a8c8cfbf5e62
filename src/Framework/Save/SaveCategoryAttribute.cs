namespace Zarn.Save;

/// <summary>Groups a class's managed values for tools.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class SaveCategoryAttribute : Attribute
{
    public SaveCategoryAttribute(string category) => Category = category;

    public string Category { get; }
}
