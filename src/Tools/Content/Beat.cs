namespace Framebeat.Tools.Content;

/// <summary>One step of the rendered score that carries percussion: every chart note sits on one.</summary>
internal sealed record Beat(int Step, double Time, Drum Drums, int Section, SectionKind Kind, int BarInSection, int StepInBar, double LeadMidi);
