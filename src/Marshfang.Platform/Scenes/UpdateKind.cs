using System.Collections.Concurrent;
using System.Reflection;

namespace Marshfang.Platform;

internal enum UpdateKind { Update, FixedUpdate, LateUpdate }
