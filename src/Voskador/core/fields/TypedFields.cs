/*
 * Closes the generic Field over one value type per class and adds no members, so storage, reset,
 * conversion and the change event all come from that base.
 */
using System.Numerics;
using engine;

namespace voskador.core;

public class BoolField : Field<bool> { }

public class IntField : Field<int> { }

public class FloatField : Field<float> { }

public class StringField : Field<string> { }

public class ColorField : Field<Color> { }

public class Vector2Field : Field<Vector2> { }

public class Vector3Field : Field<Vector3> { }

public class DateTimeField : Field<DateTimeSerializable> { }

public class TimeSpanField : Field<TimeSpanSerializable> { }

public class SceneObjectField : Field<SceneObject?> { }

public class TextureField : Field<Texture?> { }
