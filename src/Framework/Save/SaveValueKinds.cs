using System.Numerics;

namespace Zarn.Save;

// The plain kinds: no behaviour of their own, one class per stored type so a kind can be named at run time.

public class SaveValueBool : SaveValue<bool> { }
public class SaveValueString : SaveValue<string> { }
public class SaveValueInt : SaveValue<int> { }
public class SaveValueFloat : SaveValue<float> { }
public class SaveValueDouble : SaveValue<double> { }
public class SaveValueVector2 : SaveValue<Vector2> { }
public class SaveValueVector3 : SaveValue<Vector3> { }

/// <summary>A list kind; owners derive their own for a record type (<c>class SaveValueX : SaveValueList&lt;X&gt; { }</c>).</summary>
public class SaveValueList<T> : SaveValue<List<T>> { }

/// <summary>An array kind; owners derive their own for a record type (<c>class SaveValueX : SaveValueArray&lt;X&gt; { }</c>).</summary>
public class SaveValueArray<T> : SaveValue<T[]> { }

public class SaveValueListBool : SaveValueList<bool> { }
public class SaveValueListString : SaveValueList<string> { }
public class SaveValueListInt : SaveValueList<int> { }
public class SaveValueListFloat : SaveValueList<float> { }
public class SaveValueListDouble : SaveValueList<double> { }
public class SaveValueListVector2 : SaveValueList<Vector2> { }
public class SaveValueListVector3 : SaveValueList<Vector3> { }

public class SaveValueArrayBool : SaveValueArray<bool> { }
public class SaveValueArrayString : SaveValueArray<string> { }
public class SaveValueArrayInt : SaveValueArray<int> { }
public class SaveValueArrayFloat : SaveValueArray<float> { }
public class SaveValueArrayDouble : SaveValueArray<double> { }

public class SaveValueDictionaryStringBool : SaveValueDictionary<string, bool> { }
public class SaveValueDictionaryStringString : SaveValueDictionary<string, string> { }
public class SaveValueDictionaryStringInt : SaveValueDictionary<string, int> { }
public class SaveValueDictionaryStringFloat : SaveValueDictionary<string, float> { }
public class SaveValueDictionaryStringDouble : SaveValueDictionary<string, double> { }
public class SaveValueDictionaryStringVector2 : SaveValueDictionary<string, Vector2> { }
public class SaveValueDictionaryStringVector3 : SaveValueDictionary<string, Vector3> { }

public class SaveValueDictionaryIntBool : SaveValueDictionary<int, bool> { }
public class SaveValueDictionaryIntString : SaveValueDictionary<int, string> { }
public class SaveValueDictionaryIntInt : SaveValueDictionary<int, int> { }
public class SaveValueDictionaryIntFloat : SaveValueDictionary<int, float> { }
public class SaveValueDictionaryIntDouble : SaveValueDictionary<int, double> { }
public class SaveValueDictionaryIntVector2 : SaveValueDictionary<int, Vector2> { }
public class SaveValueDictionaryIntVector3 : SaveValueDictionary<int, Vector3> { }
