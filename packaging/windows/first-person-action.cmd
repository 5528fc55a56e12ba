@echo off
rem Starts the game from this folder; the options (--window, --scene, ...) are the program's own.
"%~dp0Desktop.exe" %*
