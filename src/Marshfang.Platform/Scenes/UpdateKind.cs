/*
 * Selects the component callback that UpdateList.Run calls; any value besides Update and
 * FixedUpdate runs LateUpdate.
 */
namespace Marshfang.Platform.Scenes;

internal enum UpdateKind { Update, FixedUpdate, LateUpdate }
