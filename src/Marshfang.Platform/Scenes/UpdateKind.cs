/*
 * Selects which component callback UpdateList.Run invokes, with LateUpdate reached through its
 * default case.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marshfang.Platform.Scenes;

internal enum UpdateKind { Update, FixedUpdate, LateUpdate }
