// The engine's Object (not System.Object) is the one game code means by "Object".
global using Object = Framebeat.Engine.Object;
