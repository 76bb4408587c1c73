/*
 * Markers placed on fields, with the settings an editor needs to draw, limit or fill them. Nothing
 * here evaluates a condition, clamps a number or opens a dialog: each constructor just stores its
 * arguments in public fields, to be read back through reflection. The shared base restricts use to
 * fields, and its usage rule is inherited, so one field may carry several of these, even two of
 * the same type. Other members are referred to by name as plain strings, so renaming a member
 * leaves such a string unchanged without a compile error.
 */
namespace voskador.core;

// Annotations for serialised fields. At run time they only carry their arguments; the field editors that read them
// are editor tooling and not part of the game.

/// <summary>Base of the field annotations.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public abstract class FieldDrawerAttribute : Attribute { }

/// <summary>A field active only when the named properties hold the given values.</summary>
public class ActivatedByAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Pairs stay in argument order. Values are boxed, so compare them with Equals; == on two
    /// objects would compare references.
    /// </summary>
    public (string property, object value)[] conditions;

    /// <summary>
    /// With a name alone the expected value is true, so ("isOpen") becomes the single pair
    /// ("isOpen", true). The cast to object is needed for the array to have the field's tuple type.
    /// </summary>
    public ActivatedByAttribute(string prop1) { conditions = new[] { (prop1, (object)true) }; }
    public ActivatedByAttribute(string prop1, object cond1) { conditions = new[] { (prop1, cond1) }; }
    public ActivatedByAttribute(string prop1, object cond1, string prop2, object cond2) { conditions = new[] { (prop1, cond1), (prop2, cond2) }; }
}

/// <summary>A field shown only when the named properties hold the given values.</summary>
public class VisibilityAttribute : FieldDrawerAttribute
{
    public (string property, object value)[] conditions;

    public VisibilityAttribute(string prop1) { conditions = new[] { (prop1, (object)true) }; }
    public VisibilityAttribute(string prop1, object cond1) { conditions = new[] { (prop1, cond1) }; }
    public VisibilityAttribute(string prop1, object cond1, string prop2, object cond2) { conditions = new[] { (prop1, cond1), (prop2, cond2) }; }
    /// <summary>
    /// Three pairs are the longest form; a further condition needs another overload, because tuples
    /// are not valid attribute arguments.
    /// </summary>
    public VisibilityAttribute(string prop1, object cond1, string prop2, object cond2, string prop3, object cond3) { conditions = new[] { (prop1, cond1), (prop2, cond2), (prop3, cond3) }; }
}

public class FromPropertyNameAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Holds a name rather than a value, since attribute arguments must be compile-time constants.
    /// </summary>
    public readonly string property;
    public FromPropertyNameAttribute(string property) { this.property = property; }
}

public class GravitySliderAttribute : FieldDrawerAttribute
{
    public readonly float min, max;
    public GravitySliderAttribute(float min, float max) { this.min = min; this.max = max; }
}

public class GUIDAttribute : FieldDrawerAttribute { }

public class LayerAttribute : FieldDrawerAttribute { }

public class MaxAttribute : FieldDrawerAttribute
{
    public readonly float max;
    public MaxAttribute(float max) { this.max = max; }
}

public class MinMaxRangeAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Both bounds are kept exactly as passed, with no reordering.
    /// </summary>
    public readonly float min, max;
    public MinMaxRangeAttribute(float min, float max) { this.min = min; this.max = max; }
}

public class NotEditableAttribute : FieldDrawerAttribute { }

public class OpenFileAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Not readonly, so it can also be set as a named argument, which runs after the constructor
    /// and wins over the positional value.
    /// </summary>
    public string extension;
    public bool relativeToProject;
    public OpenFileAttribute(string extension, bool relativeToProject) { this.extension = extension; this.relativeToProject = relativeToProject; }
}

public class OpenFileInProjectAttribute : FieldDrawerAttribute
{
    public string title, extension;
    public OpenFileInProjectAttribute(string title, string ext) { this.title = title; extension = ext; }
}

public class OpenFolderAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Null means the argument was not given. Named arguments can skip earlier ones: (baseFolder =
    /// "Art") leaves title null.
    /// </summary>
    public string? title, baseFolder, defaultName;
    public OpenFolderAttribute() { }
    public OpenFolderAttribute(string title) { this.title = title; }
    public OpenFolderAttribute(string title, string baseFolder) : this(title) { this.baseFolder = baseFolder; }
    /// <summary>
    /// Constructors chain from longest to shortest, so each one assigns only its own last argument.
    /// </summary>
    public OpenFolderAttribute(string title, string baseFolder, string defaultName) : this(title, baseFolder) { this.defaultName = defaultName; }
}

public class OpenFolderInProjectAttribute : FieldDrawerAttribute
{
    public string? title, baseFolder, defaultName;
    public OpenFolderInProjectAttribute() { }
    public OpenFolderInProjectAttribute(string title) { this.title = title; }
    public OpenFolderInProjectAttribute(string title, string baseFolder) : this(title) { this.baseFolder = baseFolder; }
    public OpenFolderInProjectAttribute(string title, string baseFolder, string defaultName) : this(title, baseFolder) { this.defaultName = defaultName; }
}

/// <summary>A field holding a value of any subclass of the base type.</summary>
public class Polymorph : FieldDrawerAttribute
{
    /// <summary>
    /// Supplied with typeof at the point of use.
    /// </summary>
    public Type baseType;
    public Polymorph(Type baseType) { this.baseType = baseType; }
}

public class PreviewAttribute : FieldDrawerAttribute { }

public class RegionAttribute : FieldDrawerAttribute
{
    public string name;
    public RegionAttribute(string name) { this.name = name; }
}

public class SelectFromAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// The name of the member with the choices, not the choices themselves.
    /// </summary>
    public string arrayPropertyName;
    public SelectFromAttribute(string arrayPropertyName) { this.arrayPropertyName = arrayPropertyName; }
}

public class SetFromPropertyStringValue : FieldDrawerAttribute
{
    public readonly string property;
    public SetFromPropertyStringValue(string property) { this.property = property; }
}

public class SetNameToAttribute : FieldDrawerAttribute
{
    public readonly string property;
    public SetNameToAttribute(string property) { this.property = property; }
}

public class SpritePreviewAttribute : FieldDrawerAttribute
{
    /// <summary>
    /// Initialisers run before the constructor body: no arguments gives 50 by 50, (80, 20) replaces
    /// both, and (width = 80f) gives 80 by 50.
    /// </summary>
    public float width = 50f, height = 50f;
    public SpritePreviewAttribute() { }
    public SpritePreviewAttribute(float width, float height) { this.width = width; this.height = height; }
}

public class SubAssetAttribute : FieldDrawerAttribute { }

public class TagAttribute : FieldDrawerAttribute { }
