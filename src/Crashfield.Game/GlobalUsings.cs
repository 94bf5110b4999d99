global using Prefs = Crashfield.Engine.Storage.Preferences;
