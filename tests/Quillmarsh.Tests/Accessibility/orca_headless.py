"""Orca as a player runs it, with everything it would say written to a debug file.

    /usr/bin/python3 orca_headless.py DEBUG_FILE PREFS_DIR

This is what the orca command does, less its look for other Orcas: that look is `pgrep -u USER -x orca`, which sees
every Orca of the user on the machine, not only this test's own desktop, and would refuse to start beside another
developer's. Each utterance is a "SPEECH OUTPUT: '...'" line of the debug file, written before it goes to
speech-dispatcher, so none needs to be installed with a voice. Ends on SIGTERM as Orca does.
"""

import sys

from orca import debug

debug.debugLevel = debug.LEVEL_INFO
debug.eventDebugLevel = debug.LEVEL_OFF
debug.debugFile = open(sys.argv[1], "w", encoding="utf-8", buffering=1)

from orca import orca  # noqa: E402 (after the debug file, so its start is logged)

manager = orca.getSettingsManager()
manager.activate(sys.argv[2], {})
sys.path.insert(0, manager.getPrefsDir())
sys.exit(orca.main())
