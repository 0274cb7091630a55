// The engine's namespaces follow its folders; these make every engine type visible by its short name.

global using Marshfang.Platform.Animation;
global using Marshfang.Platform.Animation.IK;
global using Marshfang.Platform.Audio;
global using Marshfang.Platform.Cameras;
global using Marshfang.Platform.Content;
global using Marshfang.Platform.Geometry;
global using Marshfang.Platform.Hosting;
global using Marshfang.Platform.Input;
global using Marshfang.Platform.Navigation;
global using Marshfang.Platform.Physics;
global using Marshfang.Platform.Rendering;
global using Marshfang.Platform.Scenes;
global using Marshfang.Platform.Storage;
global using Marshfang.Platform.Timeline;
global using Marshfang.Platform.UI;
